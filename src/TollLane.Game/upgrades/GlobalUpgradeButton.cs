/*
 * Shows one upgrade as a panel row and buys its next level on a click. Awake and AssignUpgrade
 * paint the name and icon through ShowIdentity, which ends in UpdateVisual. From then on the
 * upgrade's OnUpgradeUpgrade event repaints the row, but only while the component is enabled.
 * UpdateVisual does nothing without an upgrade, and otherwise picks between the maxed look and the
 * priced one.
 */
using System.Globalization;
using TollLane.Game.Core;
using TollLane.Game.UI;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;
using static TollLane.Game.UI.UiElements;

namespace TollLane.Game.Upgrades;

/// One row of an upgrade panel: name, icon, value, next-level gain, price and a buy button in three looks.
public sealed class GlobalUpgradeButton : Component
{
    readonly TollLane.Game.UI.NotationLookup notation = new();
    // The three looks are those of the row's buy button.
    public GameObject? buyableButtonVisual { get => buyButton.affordable; set => buyButton.affordable = value; }
    public GameObject? maxedButtonVisual { get => buyButton.maxed; set => buyButton.maxed = value; }
    public GameObject? unbuyableButtonVisual { get => buyButton.tooDear; set => buyButton.tooDear = value; }
    public readonly BuyButton buyButton = new();
    public GlobalUpgrade? upgradeData;
    public UIText? upgradeNameText;
    public UIImage? upgradeIcon;
    /// <summary>
    /// Built into valueText along with the suffix only when the value changes, so set both before
    /// the first paint.
    /// </summary>
    public string prefix = "";
    public string suffix = "";
    public readonly List<UIText> valueTexts = new();
    public readonly List<UIText> nextValueTexts = new();
    public readonly List<UIText> priceTexts = new();

    /// <summary>
    /// The upgrade that currently holds the refresh handler, or null. Unsubscribing goes through
    /// this field because upgradeData may already point at another one.
    /// </summary>
    GlobalUpgrade? listeningTo;
    readonly Action refresh;
    // Texts are rebuilt only when the number they show changes.
    float shownValue = float.NaN;
    string valueText = "";
    int shownGain = int.MinValue;
    string gainText = "";
    readonly CachedCashText priceText = new();

    public GlobalUpgradeButton() { refresh = UpdateVisual; }

    protected override void Awake()
    {
        if (upgradeData != null) ShowIdentity();
    }

    protected override void OnEnable()
    {
        Listen();
        // Repaints because changes made while the row was disabled raised no refresh here.
        if (upgradeData != null) UpdateVisual();
    }

    protected override void OnDisable() => StopListening();

    public void AssignUpgrade(GlobalUpgrade upgrade)
    {
        upgradeData = upgrade;
        ShowIdentity();
        // A row that is not active yet subscribes later, in OnEnable.
        if (IsActiveAndEnabled) Listen();
    }

    public void Click_Upgrade()
    {
        if (upgradeData == null) return;
        int before = upgradeData.UpgradeLevel;
        // The gain the row promised is what the pop says it gave.
        string? gain = nextValueTexts.Count > 0 ? nextValueTexts[0].Text : null;
        // Level and gain are read before this call, since a refresh during it would overwrite the
        // gain text. An unchanged level afterwards means nothing was bought, so no feedback plays.
        upgradeData.Upgrade();
        if (upgradeData.UpgradeLevel > before) Singleton<PurchaseFeedback>()?.Bought(buyButton.Shown, gain);
    }

    /// <summary>
    /// Needs upgradeData to be set; Awake checks that before calling.
    /// </summary>
    void ShowIdentity()
    {
        if (upgradeNameText != null) upgradeNameText.Text = upgradeData!.upgradeName;
        if (upgradeIcon != null) upgradeIcon.Sprite = upgradeData!.upgradeIcon;
        UpdateVisual();
    }

    void Listen()
    {
        // Stops a repeated call from subscribing twice to the same upgrade.
        if (listeningTo == upgradeData) return;
        StopListening();
        if (upgradeData == null) return;
        upgradeData.OnUpgradeUpgrade += refresh;
        listeningTo = upgradeData;
    }

    void StopListening()
    {
        if (listeningTo == null) return;
        listeningTo.OnUpgradeUpgrade -= refresh;
        listeningTo = null;
    }

    public void UpdateVisual()
    {
        var u = upgradeData;
        if (u == null) return;
        if (u.UpgradeValue != shownValue || valueText.Length == 0)
        {
            shownValue = u.UpgradeValue;
            // Whole-number upgrades drop their fraction; others round to two decimals with ties to
            // even, so 0.125 becomes 12.5, then 12, and shows as 0.12.
            string v = u.useBitInteger
                ? UnitConversion.CashUnit(MathF.Truncate(u.UpgradeValue), notation.Get(World))
                : (Math.Round((double)u.UpgradeValue * 100.0, MidpointRounding.ToEven) / 100.0).ToString(CultureInfo.CurrentCulture);
            valueText = prefix + v + suffix;
        }
        SetTexts(valueTexts, valueText);
        // At levelMax there is no next level to ask for, so the gain and price texts are left
        // alone.
        if (u.UpgradeLevel < u.levelMax)
        {
            // Going from 3 to 4 gives 4 / 3 - 1, about 0.333, shown as +33%.
            int gain = NextGainPercent(u);
            if (gain != shownGain)
            {
                shownGain = gain;
                gainText = "+" + gain.ToString(CultureInfo.CurrentCulture) + "%";
            }
            SetTexts(nextValueTexts, gainText);
            SetTexts(priceTexts, priceText.Get(MathF.Truncate(u.UpgradePrice), notation.Get(World)));
            buyButton.Refresh(false, u.CanUpgrade());
        }
        else buyButton.Refresh(true, false);
    }

    /// The gain of the next level in whole percent, truncated towards zero.
    public static int NextGainPercent(GlobalUpgrade u) => (int)((u.GetValueByLevel(u.UpgradeLevel + 1) / u.UpgradeValue - 1f) * 100f);
}
