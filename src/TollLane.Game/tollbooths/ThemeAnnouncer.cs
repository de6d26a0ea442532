using TollLane.Platform.Scene;

namespace TollLane.Game.TollBooths;

/// On the first booth of a theme: its unlock animation calls ANNOUNCE_NEW_THEME, so the banner greets
/// the theme once, the first time the player builds into it.
public sealed class ThemeAnnouncer : Component
{
    public string themeTitle = "";

    public void ANNOUNCE_NEW_THEME() => Singleton<TollBoothManager>()?.NEW_THEME(themeTitle);
}
