using TollLane.Game.TollBooths;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Game.UI;

/// While a booth's upgrade view is open, the unlock offers that would sit on its card step aside;
/// the gears stay, so the player can switch to another booth or close the view from its own gear.
public sealed class BoothUiVisibility : Component
{
    /// Each booth's unlock offer with the group that hides it, and its panel's card, by booth index.
    public readonly List<RectTransform> offers = new();
    public readonly List<CanvasGroup> offerGroups = new();
    public readonly List<RectTransform?> cards = new();
    TollBoothManager? booths;

    protected override void Start() => booths = Singleton<TollBoothManager>();

    protected override void LateUpdate()
    {
        var open = booths?.tollBoothLastUpgradeUI;
        RectTransform? card = open != null && open.tollIndex < cards.Count ? cards[open.tollIndex] : null;
        UIRect cardRect = card != null ? card.GetScaledRect() : default;
        for (int i = 0; i < offers.Count; i++)
        {
            bool hide = card != null && Overlaps(offers[i].GetScaledRect(), cardRect);
            var g = offerGroups[i];
            float alpha = hide ? 0f : 1f;
            if (g.Alpha != alpha) g.Alpha = alpha;
            if (g.BlocksRaycasts == hide) g.BlocksRaycasts = !hide;
        }
    }

    static bool Overlaps(UIRect a, UIRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
