using TollLane.Platform.Scene;
using static TollLane.Game.UI.UiElements;

namespace TollLane.Game.UI;

/// A buy button in its three looks, one shown at a time: affordable (the pressable one),
/// too dear, and maxed once there is nothing left to buy.
public sealed class BuyButton
{
    public GameObject? affordable;
    public GameObject? tooDear;
    public GameObject? maxed;

    /// The look shown now (the one a punch should move).
    public GameObject? Shown =>
        affordable != null && affordable.ActiveSelf ? affordable : tooDear != null && tooDear.ActiveSelf ? tooDear : maxed;

    /// A press on the too-dear look: not a purchase, but it answers.
    public void ClickTooDear() => tooDear?.World.Singleton<PurchaseFeedback>()?.CantAfford(tooDear);

    public void Refresh(bool isMaxed, bool canAfford)
    {
        Show(maxed, isMaxed);
        Show(affordable, !isMaxed && canAfford);
        Show(tooDear, !isMaxed && !canAfford);
    }
}
