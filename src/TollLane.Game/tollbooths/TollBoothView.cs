/*
 * Turns a booth's state into labels, panels and buttons. Refresh is the full pass: it rewrites the
 * texts, picks the upgrade or MAX button, then either updates the purchase button of an unlocked
 * booth or chooses the unlock panel's look for a locked one. The smaller Show and Update methods
 * change one piece between such passes. Text caches are shared by these paths, so a repeated pass
 * sets labels again without formatting unchanged values.
 */
using System.Globalization;
using TollLane.Game.UI;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;
using static TollLane.Game.UI.UiElements;

namespace TollLane.Game.TollBooths;

/// What a booth shows: its labels, the unlock panel's looks, the gear over it and the level-purchase
/// button. It only reads the booth; the booth decides, the view follows.
public sealed class TollBoothView
{
    public readonly List<UIText> unlockPriceTexts = new();
    public UIText? unlockLevelMinText;
    public readonly List<UIText> levelTexts = new();
    public readonly List<UIText> upgradePriceTexts = new();
    public readonly List<UIText> actualCashTexts = new();
    public readonly List<UIText> nextCashTexts = new();
    public GameObject? unlockPanel;
    public GameObject? unlockPanelNotEnoughLevel, unlockPanelNotEnoughPrice, unlockPanelEnough;
    public GameObject? goToUpgradeButton, goToUpgradeButtonArrow, goToUpgradeButtonMAX;
    public GameObject? themeIcons;
    public readonly BuyButton levelButton = new();

    readonly TollBooth booth;
    readonly NotationLookup notation = new();
    // Cached texts: formatting only when the shown value changes.
    readonly CachedCashText actualCashText = new();
    readonly CachedCashText upgradePriceText = new();
    readonly CachedCashText unlockPriceText = new();
    readonly CachedCashText feedbackText = new();
    /// <summary>
    /// Starts at a value no real level has, so the first UpdateTexts formats the level.
    /// </summary>
    int shownLevel = int.MinValue;
    string levelText = "";
    string nextCashText = "";
    /// <summary>
    /// NaN is unequal to every number, itself included, so the first comparison in UpdateTexts
    /// fills nextCashText.
    /// </summary>
    float nextCashFactor = float.NaN;

    public TollBoothView(TollBooth booth) { this.booth = booth; }

    /// The unlock panel shown with none of its looks, as a booth starts.
    public void ResetUnlockPanel()
    {
        unlockPanel?.SetActive(true);
        unlockPanelNotEnoughLevel?.SetActive(false);
        unlockPanelNotEnoughPrice?.SetActive(false);
        unlockPanelEnough?.SetActive(false);
    }

    public void ShowUnlockLevelMin(float levelMin)
    {
        if (unlockLevelMinText != null) unlockLevelMinText.Text = levelMin.ToString(CultureInfo.CurrentCulture);
    }

    public void ShowThemeIcons(bool on) => themeIcons?.SetActive(on);

    public void ShowUnlockPanel() => unlockPanel?.SetActive(true);

    /// <summary>
    /// Shows the button without looking at the level; the next Refresh swaps it for the MAX one
    /// where needed.
    /// </summary>
    public void ShowGoToUpgrade() => Show(goToUpgradeButton, true);

    /// The floating text of a payment at `point`.
    public void ShowPayment(float amount, System.Numerics.Vector3 point)
        => booth.World.Singleton<FeedbackManager>()?.SpawnCashEarnFeedback(feedbackText.Get(amount, notation.Get(booth.World)), point);

    public void UpdateCashTexts() => SetTexts(actualCashTexts, actualCashText.Get(booth.GetActualCash(), notation.Get(booth.World)));

    public void UpdateTexts()
    {
        int level = booth.Level;
        if (shownLevel != level)
        {
            shownLevel = level;
            levelText = level.ToString(CultureInfo.InvariantCulture);
        }
        SetTexts(levelTexts, levelText);
        var cash = notation.Get(booth.World);
        SetTexts(actualCashTexts, actualCashText.Get(booth.GetActualCash(), cash));
        var factor = booth.Info.localTollCashLevelMultiplicator;
        if (factor != nextCashFactor)
        {
            nextCashFactor = factor;
            // A factor of 1.15 gives "+15%": the subtraction leaves slightly less than 15 in
            // single precision, and seven digits round that away.
            nextCashText = "+" + ((factor - 1f) * 100f).ToString("G7", CultureInfo.CurrentCulture) + "%";
        }
        SetTexts(nextCashTexts, nextCashText);
        SetTexts(upgradePriceTexts, upgradePriceText.Get(booth.UpgradePrice, cash));
        // TollEconomy prices booth 0 at zero, so a word stands in for the amount.
        SetTexts(unlockPriceTexts, booth.TollIndex == 0 ? "FREE" : unlockPriceText.Get(booth.UnlockPrice, cash));
    }

    /// <summary>
    /// A locked booth shows neither button; an unlocked one shows exactly one of them, MAX from
    /// LevelMax upwards.
    /// </summary>
    void UpgradeButtonVisualUpdate()
    {
        bool unlocked = booth.Unlocked, maxed = booth.Level >= booth.Info.LevelMax;
        Show(goToUpgradeButton, unlocked && !maxed);
        Show(goToUpgradeButtonMAX, unlocked && maxed);
    }

    public void UpdateUpgradeButtons() => levelButton.Refresh(booth.Level >= booth.Info.LevelMax, booth.Cash >= booth.UpgradePrice);

    /// Texts, buttons and the unlock panel after a change; true when the unlock panel shows its
    /// affordable look.
    public bool Refresh()
    {
        UpdateTexts();
        UpgradeButtonVisualUpdate();
        float cash = booth.Cash;
        if (booth.Unlocked)
        {
            Show(goToUpgradeButtonArrow, cash >= booth.UpgradePrice);
            UpdateUpgradeButtons();
            return false;
        }
        Show(goToUpgradeButtonArrow, false);
        if (booth.isAfterRestArea)
        {
            // Follows the same rule as the manager's list rebuild: a locked rest area comes first,
            // so the panel stays hidden until it opens.
            if (booth.restArea != null && !booth.restArea.Unlocked)
            {
                Show(unlockPanel, false);
                return false;
            }
            Show(unlockPanel, true);
        }
        // Below the required level the three looks stay as they were. A level equal to the minimum
        // passes.
        if (booth.UnlockLevelMin > booth.PlayerLevel) return false;
        Show(unlockPanelNotEnoughLevel, false);
        // Cash equal to the price is enough, and exactly one of the two price looks is on.
        bool enough = cash >= booth.UnlockPrice;
        Show(unlockPanelNotEnoughPrice, !enough);
        Show(unlockPanelEnough, enough);
        return enough;
    }
}
