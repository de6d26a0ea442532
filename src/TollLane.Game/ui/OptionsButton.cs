using TollLane.Platform.Scene;

namespace TollLane.Game.UI;

/// Opens the options panel.
public sealed class OptionsButton : Component
{
    public void Click_Open() => Singleton<OptionManager>()?.OPEN_OPTIONS_PANEL();
}
