namespace TollLane.Desktop.Window;

/// When the game counts as played: the window focused and not minimised. Focus is only trusted once
/// the window manager has given it once, so a slow first focus does not pause the game at start-up.
sealed class WindowActivity
{
    bool everFocused;

    public bool Active { get; private set; } = true;

    /// Takes this frame's window state; true when <see cref="Active"/> changed.
    public bool Update(bool focused, bool minimised)
    {
        everFocused |= focused;
        bool now = (focused || !everFocused) && !minimised;
        if (now == Active) return false;
        Active = now;
        return true;
    }
}
