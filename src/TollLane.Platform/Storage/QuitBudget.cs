namespace TollLane.Platform.Storage;

/// How long the last save may keep trying before the game gives up and says what was not written:
/// long enough to outlast a busy disk or a brief lock, short enough that quitting never seems stuck.
public static class QuitBudget
{
    public static readonly TimeSpan Time = TimeSpan.FromSeconds(3);
}
