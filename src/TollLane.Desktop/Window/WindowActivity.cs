using TollLane.Game.Core;

namespace TollLane.Desktop.Window;

/// Follows the window's focus and minimising through the game's background rule: whether the game is
/// paused and whether frames are drawn. Focus is only trusted once the window manager has given it once,
/// so a slow first focus does not count as the window being left at start-up.
sealed class WindowActivity
{
    bool everFocused;

    public bool Paused { get; private set; }
    public bool Draws { get; private set; } = true;

    /// Takes this frame's window state and the player's choice; true when <see cref="Paused"/> changed.
    public bool Update(bool focused, bool minimised, bool pauseInBackground)
    {
        everFocused |= focused;
        Draws = BackgroundRule.Draws(minimised);
        bool paused = BackgroundRule.Paused(focused || !everFocused, minimised, pauseInBackground);
        if (paused == Paused) return false;
        Paused = paused;
        return true;
    }
}
