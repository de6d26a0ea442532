using TollLane.Game.UI;
using TollLane.Platform.Scene;

namespace TollLane.Game.Rewards;

/// The HUD side of the ambulance event: the reward panel and the edge buttons, which act on the
/// ambulance last put on the road (or the one whose reward is on offer).
public sealed class AmbulancePanel : Component
{
    public UIBehaviour? panel;
    // Shared by every ambulance; the car template hands them to the one it makes.
    public GameObject? chronoIndication, chronoIndicationRight, chronoIndicationLeft;
    public TollLane.Platform.UI.UIImage? rightImage, leftImage, middleImage;
    public TollLane.Platform.UI.UIText? rightText, leftText, rewardText, rewardTextAd;
    public TollLane.Platform.UI.WorldAnchor? middleAnchor;
    Ambulance? current;
    bool open;

    public Ambulance? Current => current != null && current.OnRoad ? current : null;
    public bool IsOpen => open;
    /// An ambulance stands at its booth, waiting for the tap that lets it through.
    public bool AmbulanceAtBooth => Current is { IsGone: false, Vehicle.cashingIn: true };

    public void Watch(Ambulance ambulance)
    {
        // An offer on screen keeps its ambulance until it is collected.
        if (!open) current = ambulance;
    }

    public void Open(Ambulance ambulance)
    {
        current = ambulance;
        open = true;
        panel?.Open();
    }

    public void Close()
    {
        open = false;
        panel?.Close();
    }

    public void COLLECT_REWARD() { if (open) Current?.COLLECT_REWARD(); }
    public void ShowAd() { if (open) Current?.ShowAd(); }
    public void COLLECT_REWARD_X5() { if (open) Current?.COLLECT_REWARD_X5(); }
    public void GO_TO_AMBULANCE() => Current?.GO_TO_AMBULANCE();
}
