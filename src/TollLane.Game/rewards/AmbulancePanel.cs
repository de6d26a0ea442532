using TollLane.Game.UI;
using TollLane.Platform.Scene;

namespace TollLane.Game.Rewards;

/// The HUD side of the ambulance event: the reward panel, which acts on the ambulance whose reward is
/// on offer, and the edge buttons, which act on the one counting down on the road. Both can be there at
/// once: a card left open does not stop the next ambulance.
public sealed class AmbulancePanel : Component
{
    public UIBehaviour? panel;
    // Shared by every ambulance; the car template hands them to the one it makes.
    public GameObject? chronoIndication, chronoIndicationRight, chronoIndicationLeft;
    public TollLane.Platform.UI.UIImage? rightImage, leftImage, middleImage;
    public TollLane.Platform.UI.UIText? rightText, leftText, rewardText, rewardTextAd;
    public TollLane.Platform.UI.WorldAnchor? middleAnchor;
    Ambulance? watched, offered;
    bool open;

    static bool Live(Ambulance? a) => a != null && a.OnRoad;
    /// The ambulance counting down on the road, if any.
    public Ambulance? Watched => Live(watched) && !watched!.IsGone ? watched : null;
    /// The ambulance whose reward the card offers, while it is open.
    public Ambulance? Offered => open && Live(offered) ? offered : null;
    /// The one the player deals with now: the offer on screen, else the one on the road, else the one
    /// just collected while it drives off.
    public Ambulance? Current => Offered ?? Watched ?? (Live(offered) ? offered : null);
    public bool IsOpen => open;
    /// An ambulance stands at its booth, waiting for the tap that lets it through.
    public bool AmbulanceAtBooth => Watched is { Vehicle.cashingIn: true };

    public void Watch(Ambulance ambulance) => watched = ambulance;

    public void Open(Ambulance ambulance)
    {
        offered = ambulance;
        open = true;
        panel?.Open();
    }

    public void Close()
    {
        open = false;
        panel?.Close();
    }

    public void COLLECT_REWARD() => Offered?.COLLECT_REWARD();
    public void ShowAd() => Offered?.ShowAd();
    public void COLLECT_REWARD_X5() => Offered?.COLLECT_REWARD_X5();
    public void GO_TO_AMBULANCE() => Watched?.GO_TO_AMBULANCE();
}
