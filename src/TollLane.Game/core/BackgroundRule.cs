namespace TollLane.Game.Core;

/// What the game does while its window is not in front. A desktop window that loses focus is still
/// in view, so the game plays on; minimised it plays on undrawn. Only a player who asks for it
/// ("Pause in background") gets the pause on both.
public static class BackgroundRule
{
    public static bool Paused(bool focused, bool minimised, bool pauseInBackground) =>
        pauseInBackground && (!focused || minimised);

    /// Nothing of a minimised window can be seen, so no frame is drawn.
    public static bool Draws(bool minimised) => !minimised;
}
