using System.Numerics;
using Raylib_cs;
using TollLane.Platform.Input;
using Key = TollLane.Platform.Input.Key;

namespace TollLane.Desktop.Window;

/// Reads the mouse, the touch points, the wheel and the keys into the game's input reading, and
/// shows the hand over what can be clicked.
sealed class DesktopInput
{
    const int MaxTouches = InputReading.MaxFingers;
    // Our keys and raylib's, matched by name once.
    static readonly (Key key, KeyboardKey raylib)[] keyMap = BuildKeyMap();
    // Raylib's key codes to ours, for its queue of presses.
    static readonly Key[] fromRaylib = BuildReverseMap();

    readonly int[] touchIds = new int[MaxTouches];
    readonly QuickClickLatch quickClickLatch = new();
    bool cursorIsHand;

    /// The quick clicks the window's own poll misses; none in screenshot runs.
    public QuickClicks? QuickClicks;

    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None && Enum.TryParse<KeyboardKey>(key.ToString(), out var rk)) map.Add((key, rk));
        return map.ToArray();
    }

    static Key[] BuildReverseMap()
    {
        int max = 0;
        foreach (var (_, rk) in keyMap) max = Math.Max(max, (int)rk);
        var map = new Key[max + 1];
        foreach (var (key, rk) in keyMap) map[(int)rk] = key;
        return map;
    }

    /// The left mouse button is finger 0; real touch points follow as fingers 1 and up.
    public void Read(InputReading into)
    {
        into.Clear();
        var mouse = Raylib.GetMousePosition();
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        CatchQuickClick(mouse, ref pressed, ref held, ref released);
        into.Pointer = mouse;
        into.Pressed = pressed;
        into.Held = held;
        into.Released = released;

        int count = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        int reported = 0;
        for (int i = 0; i < count; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            // Desktop backends mirror the mouse as touch point 0; the mouse is finger 0 already.
            if (Vector2.DistanceSquared(p, mouse) < 1f) continue;
            int id = Raylib.GetTouchPointId(i) + 1;
            if (id <= 0 || Contains(touchIds, reported, id)) continue;
            touchIds[reported++] = id;
            into.AddFinger(id, p);
        }
        into.Scroll = Raylib.GetMouseWheelMove();
        for (int i = 0; i < keyMap.Length; i++)
        {
            var (key, rk) = keyMap[i];
            bool pressedKey = Raylib.IsKeyPressed(rk);
            if (pressedKey || Raylib.IsKeyDown(rk)) into.SetKey(key, held: true, pressed: pressedKey);
        }
        // A key tapped and let go between two polls never shows as down; raylib's queue of presses has it.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (code > 0 && code < fromRaylib.Length && fromRaylib[code] != Key.None) into.SetKey(fromRaylib[code], held: true, pressed: true);
    }

    /// The pointer becomes a hand over anything clickable.
    public void ShowHand(bool hand)
    {
        if (hand == cursorIsHand) return;
        cursorIsHand = hand;
        Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    /// A click that pressed and released between two frames never shows in the window's own poll:
    /// it is played as a press in one frame and a release in the next, so every click counts.
    void CatchQuickClick(Vector2 mouse, ref bool pressed, ref bool held, ref bool released)
    {
        var clicks = QuickClicks;
        if (clicks == null) return;
        clicks.Poll();
        bool inside = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < Raylib.GetScreenWidth() && mouse.Y < Raylib.GetScreenHeight();
        quickClickLatch.Step(clicks.Presses, clicks.Releases, inside && Raylib.IsWindowFocused(), ref pressed, ref held, ref released);
        if (quickClickLatch.Consumed) clicks.Clear();
    }

    static bool Contains(int[] ids, int count, int id)
    {
        for (int i = 0; i < count; i++) if (ids[i] == id) return true;
        return false;
    }
}
