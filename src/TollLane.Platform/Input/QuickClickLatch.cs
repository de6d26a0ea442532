namespace TollLane.Platform.Input;

/// Turns counted clicks the window's poll missed into a press in one frame and a release in the
/// next. It waits one frame after seeing a click, so the window has taken in the pointer move that
/// came with it, and lets go whenever the window sees the button itself.
public sealed class QuickClickLatch
{
    bool seen, releaseNext;

    /// Whether the last step used up the counted clicks (the caller then clears its counts).
    public bool Consumed { get; private set; }

    public void Step(int presses, int releases, bool overWindow, ref bool pressed, ref bool held, ref bool released)
    {
        Consumed = false;
        if (pressed || held || released)
        {
            // The window saw this one itself.
            Consumed = true;
            seen = releaseNext = false;
            return;
        }
        if (releaseNext)
        {
            releaseNext = false;
            released = true;
            return;
        }
        if (seen)
        {
            seen = false;
            if (!overWindow) return;
            pressed = held = true;
            releaseNext = true;
            return;
        }
        if (presses == 0 || releases == 0) return;
        Consumed = true;
        seen = true;
    }
}
