using System.Numerics;

namespace TollLane.Platform.Input;

/// One reading of the host's devices: the mouse as finger 0 and the primary pointer, other touch
/// points as fingers 1 and up, and the wheel.
public sealed class InputReading
{
    public const int MaxFingers = 10;

    public Vector2 Pointer;
    public bool Pressed, Held, Released;
    public float Scroll;
    public int FingerCount;
    public readonly int[] FingerIds = new int[MaxFingers];
    public readonly Vector2[] FingerPositions = new Vector2[MaxFingers];
    /// Keys down in this reading, and which of them went down in it.
    public readonly bool[] KeysHeld = new bool[Keys.Count];
    public readonly bool[] KeysPressed = new bool[Keys.Count];
    public bool AnyKeyPressed;

    /// Whether a step must see this reading on its own: a press or a release happened in it.
    public bool HasEdge => Pressed || Released || AnyKeyPressed;

    public void Clear()
    {
        Pointer = Vector2.Zero;
        Pressed = Held = Released = false;
        Scroll = 0f;
        FingerCount = 0;
        Array.Clear(KeysHeld);
        if (AnyKeyPressed) Array.Clear(KeysPressed);
        AnyKeyPressed = false;
    }

    public void SetKey(Key key, bool held, bool pressed)
    {
        KeysHeld[(int)key] = held || pressed;
        if (!pressed) return;
        KeysPressed[(int)key] = true;
        AnyKeyPressed = true;
    }

    /// Keys that went down in this reading no longer did in the next one; held keys stay held.
    public void ClearKeyPresses()
    {
        if (AnyKeyPressed) Array.Clear(KeysPressed);
        AnyKeyPressed = false;
    }

    public void AddFinger(int id, Vector2 position)
    {
        if (FingerCount >= MaxFingers) return;
        FingerIds[FingerCount] = id;
        FingerPositions[FingerCount++] = position;
    }

    public void CopyFrom(InputReading other)
    {
        Pointer = other.Pointer;
        Pressed = other.Pressed;
        Held = other.Held;
        Released = other.Released;
        Scroll = other.Scroll;
        FingerCount = other.FingerCount;
        Array.Copy(other.FingerIds, FingerIds, FingerCount);
        Array.Copy(other.FingerPositions, FingerPositions, FingerCount);
        Array.Copy(other.KeysHeld, KeysHeld, KeysHeld.Length);
        Array.Copy(other.KeysPressed, KeysPressed, KeysPressed.Length);
        AnyKeyPressed = other.AnyKeyPressed;
    }

    /// Reports the reading as one frame's input; fingers seen before and missing now end.
    public void Feed(TouchInput input)
    {
        if (Held) input.ReportFinger(0, Pointer, Pressed);
        else if (Released) input.ReportRelease(0, Pointer);
        for (int i = 0; i < FingerCount; i++) input.ReportFinger(FingerIds[i], FingerPositions[i], false);
        input.EndMissingFingers();
        input.SetPointer(Pointer, Pressed, Held, Released);
        if (Scroll != 0f) input.ReportScroll(Scroll);
        for (int k = 1; k < KeysHeld.Length; k++)
            if (KeysHeld[k] || KeysPressed[k]) input.ReportKey((Key)k, KeysPressed[k]);
    }
}

/// Readings waiting for the game's fixed steps. A host that reads its devices once a drawn frame runs
/// as many steps as real time asks for, none or several: each step takes one reading, a step with none
/// left carries the last one on (fingers held where they were, no new press), and a reading that holds
/// no press or release folds into the next one, so a display faster than the step builds no lag and
/// every press and release still reaches a step of its own.
public sealed class InputQueue
{
    readonly InputReading[] ring;
    readonly InputReading last = new();
    int head, count;

    public InputQueue(int capacity = 8)
    {
        ring = new InputReading[Math.Max(2, capacity)];
        for (int i = 0; i < ring.Length; i++) ring[i] = new InputReading();
    }

    public int Count => count;

    public void Push(InputReading reading)
    {
        if (count > 0)
        {
            var tail = ring[(head + count - 1) % ring.Length];
            if (!tail.HasEdge || count == ring.Length)
            {
                // Nothing in the tail that a step must see apart from its wheel turn (or no room left).
                bool pressed = tail.HasEdge && tail.Pressed, released = tail.HasEdge && tail.Released;
                float scroll = tail.Scroll;
                // Keys that went down in the tail stay pressed in the folded reading (only when the
                // ring is full can the tail hold any).
                if (tail.AnyKeyPressed) FoldKeyPresses(tail, reading);
                else tail.CopyFrom(reading);
                tail.Scroll += scroll;
                tail.Pressed |= pressed;
                tail.Released |= released;
                return;
            }
        }
        ring[(head + count) % ring.Length].CopyFrom(reading);
        count++;
    }

    static void FoldKeyPresses(InputReading tail, InputReading reading)
    {
        var pressed = tail.KeysPressed;
        var held = tail.KeysHeld;
        // Copying over the tail would drop its presses: keep them in spare room first.
        Span<bool> keep = stackalloc bool[pressed.Length];
        pressed.AsSpan().CopyTo(keep);
        tail.CopyFrom(reading);
        for (int k = 0; k < keep.Length; k++)
            if (keep[k]) { pressed[k] = true; held[k] = true; tail.AnyKeyPressed = true; }
    }

    /// Feeds the next reading to one step's input, or carries the last one on.
    public void FeedNext(TouchInput input)
    {
        if (count > 0)
        {
            last.CopyFrom(ring[head]);
            head = (head + 1) % ring.Length;
            count--;
            last.Feed(input);
            // What carries on into later steps: the fingers, not the press, release or wheel.
            last.Pressed = last.Released = false;
            last.Scroll = 0f;
            last.ClearKeyPresses();
            return;
        }
        last.Feed(input);
    }
}
