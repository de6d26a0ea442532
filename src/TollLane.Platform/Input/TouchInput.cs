using System.Numerics;

namespace TollLane.Platform.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int FingerId;
    public TouchPhase Phase;
    /// Screen position in pixels, origin at the top left, y down.
    public Vector2 Position;
    public Vector2 DeltaPosition;
}

/// This frame's touches and primary pointer, filled by the host before the updates.
public sealed class TouchInput
{
    readonly List<Touch> touches = new();
    readonly Dictionary<int, Vector2> lastPositions = new();
    readonly List<int> stale = new();

    public int TouchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];

    public bool PointerDown { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerUp { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    /// The wheel's turn this frame, in notches: positive away from the player.
    public float Scroll { get; private set; }

    readonly bool[] keysPressed = new bool[Keys.Count];
    readonly bool[] keysHeld = new bool[Keys.Count];
    bool anyKeyPressed;

    /// The key went down this frame.
    public bool KeyPressed(Key key) => keysPressed[(int)key];
    /// The key is down this frame (also in the frame it went down).
    public bool KeyHeld(Key key) => keysHeld[(int)key];
    public bool AnyKeyPressed => anyKeyPressed;

    /// Clears the previous frame's touches and scroll; the host then reports what it sees.
    public void BeginFrame()
    {
        touches.Clear();
        PointerDown = false;
        PointerUp = false;
        Scroll = 0f;
        if (anyKeyPressed) Array.Clear(keysPressed);
        anyKeyPressed = false;
        Array.Clear(keysHeld);
    }

    /// Reports a key that is down this frame (pressed = it went down in this frame).
    public void ReportKey(Key key, bool pressed)
    {
        if (key == Key.None) return;
        keysHeld[(int)key] = true;
        if (!pressed) return;
        keysPressed[(int)key] = true;
        anyKeyPressed = true;
    }

    /// Adds a turn of the wheel to this frame's scroll.
    public void ReportScroll(float notches) => Scroll += notches;

    /// Reports a finger that is on the screen this frame (down = it was not there last frame).
    public void ReportFinger(int fingerId, Vector2 position, bool justPressed)
    {
        var phase = TouchPhase.Stationary;
        var delta = Vector2.Zero;
        if (justPressed || !lastPositions.TryGetValue(fingerId, out var last))
            phase = TouchPhase.Began;
        else
        {
            delta = position - last;
            if (delta != Vector2.Zero) phase = TouchPhase.Moved;
        }
        lastPositions[fingerId] = position;
        touches.Add(new Touch { FingerId = fingerId, Phase = phase, Position = position, DeltaPosition = delta });
    }

    /// Reports a finger lifted this frame.
    public void ReportRelease(int fingerId, Vector2 position)
    {
        var delta = lastPositions.TryGetValue(fingerId, out var last) ? position - last : Vector2.Zero;
        lastPositions.Remove(fingerId);
        touches.Add(new Touch { FingerId = fingerId, Phase = TouchPhase.Ended, Position = position, DeltaPosition = delta });
    }

    /// Fingers known last frame but not reported this frame end now.
    public void EndMissingFingers()
    {
        stale.Clear();
        foreach (var id in lastPositions.Keys)
        {
            bool seen = false;
            foreach (var t in touches) if (t.FingerId == id) { seen = true; break; }
            if (!seen) stale.Add(id);
        }
        foreach (var id in stale) ReportRelease(id, lastPositions[id]);
    }

    public void SetPointer(Vector2 position, bool down, bool held, bool up)
    {
        PointerPosition = position;
        PointerDown = down;
        PointerHeld = held;
        PointerUp = up;
    }
}
