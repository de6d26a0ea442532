/*
 * `TutorialManager` looks these keys up in its `hints` to guide each step; a key with no text
 * there hides the hint.
 */
namespace TollLane.Game.Tutorial;

/// The keys of the tutorial's hint texts; the texts come with the scene data.
public static class TutorialHints
{
    public const string Build = "build";
    /// <summary>
    /// Formatted with {0} as the taps so far, capped at 12, and {1} as the 12 needed.
    /// </summary>
    public const string TapRoad = "tapRoad";
    public const string Watch = "watch";
    public const string SaveUpgrade = "saveUpgrade";
    public const string OpenBooth = "openBooth";
    public const string TapBooth = "tapBooth";
    public const string BuyLevel = "buyLevel";
    public const string LevelUp = "levelUp";
    public const string ClosePanel = "closePanel";
    public const string SaveUnlock = "saveUnlock";
    public const string UnlockBooth = "unlockBooth";
    /// <summary>
    /// Formatted with {0} as the cash held and {1} as the unlock price.
    /// </summary>
    public const string SaveUnlockWait = "saveUnlockWait";
    public const string SaveSpeed = "saveSpeed";
    public const string OpenUpgrades = "openUpgrades";
    public const string BuySpeed = "buySpeed";

    /// <summary>
    /// Listed by hand, so a new key must be added here too.
    /// </summary>
    public static readonly IReadOnlyList<string> All = new[]
    {
        Build, TapRoad, Watch, SaveUpgrade, OpenBooth, TapBooth, BuyLevel, LevelUp,
        ClosePanel, SaveUnlock, UnlockBooth, SaveUnlockWait, SaveSpeed, OpenUpgrades, BuySpeed,
    };
}
