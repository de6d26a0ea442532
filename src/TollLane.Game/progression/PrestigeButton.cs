using TollLane.Game.TollBooths;
using TollLane.Game.Tutorial;
using TollLane.Game.UI;
using TollLane.Platform.Scene;

namespace TollLane.Game.Progression;

/// The HUD's prestige button and its confirmation panel. The button appears once a reset would add
/// something (two booths); never during the tutorial, nor in a booth's close-up view, where it would
/// cover the neighbour's gear.
public sealed class PrestigeButton : Component
{
    public GameObject? button;
    public UIBehaviour? prestigePanel;
    PrestigeManager? prestige;
    TollBoothManager? booths;

    protected override void Start()
    {
        prestige = Singleton<PrestigeManager>();
        booths = Singleton<TollBoothManager>();
    }

    protected override void Update()
    {
        if (button == null) return;
        bool want = prestige != null && prestige.UnlockedCount >= 2 && !TutorialManager.IsRunning(World.Store)
            && booths != null && booths.tollBoothLastUpgradeUI == null && booths.restAreaLastUpgradeUI == null;
        if (button.ActiveSelf != want) button.SetActive(want);
    }

    public void Click_Open() => prestigePanel?.Open();
    public void Click_Close() => prestigePanel?.Close();
}
