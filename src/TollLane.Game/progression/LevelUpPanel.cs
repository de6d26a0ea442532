/*
 * Shows the level-up reward and hands both collect clicks to ExperienceManager, which does the
 * paying and opens, fills and hides the panel.
 */
using System.Globalization;
using TollLane.Game.Core;
using TollLane.Game.UI;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Game.Progression;

/// The level-up reward panel: a plain collect and a five-fold collect after a video.
public sealed class LevelUpPanel : Component
{
    readonly TollLane.Game.UI.NotationLookup notation = new();
    public UIBehaviour? myUIBehaviourBase;
    public UIText? levelNumber;
    public UIText? rewardCountText;
    public UIText? rewardAdCountText;

    public void Show() => myUIBehaviourBase?.Open();
    public void Hide() => myUIBehaviourBase?.Close();

    public void SetLevel(int level)
    {
        if (levelNumber != null) levelNumber.Text = string.Format(CultureInfo.CurrentCulture, "LVL {0}", level);
    }

    public void SetGain(float value)
    {
        if (rewardCountText != null) rewardCountText.Text = UnitConversion.CashUnit(value, notation.Get(World)) + " is enough";
        // Display only: the payout is CollectByReward(5) in ExperienceManager, so the two factors
        // must stay equal. In letters, a value of 1500 shows 1.5K above and 7.5K here.
        if (rewardAdCountText != null) rewardAdCountText.Text = UnitConversion.CashUnit(value * 5f, notation.Get(World));
    }

    public void ClickSkipCollect() => Singleton<ExperienceManager>()?.CollectSkipAds();
    public void ClickAd() => Singleton<ExperienceManager>()?.ShowAd();
}
