using TollLane.Game.TollBooths;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Game.UI;

/// The offers and buttons over the booths step aside while a booth's upgrade view is open,
/// so the zoomed-in booth and its panel are not cluttered.
public sealed class BoothUiVisibility : Component
{
    Canvas? canvas;
    TollBoothManager? booths;

    protected override void Start()
    {
        canvas = GetComponent<Canvas>();
        booths = Singleton<TollBoothManager>();
    }

    protected override void LateUpdate()
    {
        if (canvas == null || booths == null) return;
        bool show = booths.tollBoothLastUpgradeUI == null;
        if (canvas.Enabled != show) canvas.Enabled = show;
    }
}
