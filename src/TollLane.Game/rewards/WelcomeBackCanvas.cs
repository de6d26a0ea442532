/*
 * Fills and toggles the card that reports what was earned while away. The two setters only write
 * texts and Show only opens the card, so neither depends on the other. Skipping the video is
 * passed on to Inactivity, which also supplies the multiplier for the video offer.
 */
using System.Globalization;
using TollLane.Game.Core;
using TollLane.Game.UI;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Game.Rewards;

/// The welcome-back card: the time away, the plain collect and the video collect.
public sealed class WelcomeBackCanvas : Component
{
    readonly TollLane.Game.UI.NotationLookup notation = new();
    public UIBehaviour? myUIBehaviourBase;
    public UIText? cashGainTMP;
    public UIText? cashGainRewardTMP;
    public UIText? timeAwayTMP;
    public AdsButtonRewardMoney? adButton;
    bool shown;

    public bool IsShown => shown;

    public void Show()
    {
        shown = true;
        myUIBehaviourBase?.Open();
    }

    public void Hide()
    {
        shown = false;
        myUIBehaviourBase?.Close();
    }

    public void SetCashGainValue(float value)
    {
        if (cashGainTMP != null) cashGainTMP.Text = UnitConversion.CashUnit(value, notation.Get(World)) + " is enough";
        // With no Inactivity in the scene the factor is 1, so both amounts read the same.
        float video = value * (Singleton<Inactivity>()?.videoMultiplier ?? 1f);
        if (cashGainRewardTMP != null) cashGainRewardTMP.Text = UnitConversion.CashUnit(video, notation.Get(World));
    }

    public void SetTimeAway(float seconds)
    {
        if (timeAwayTMP != null) timeAwayTMP.Text = TimeAway(seconds);
    }

    /// "2 h 0 min", or "5 min" under an hour.
    public static string TimeAway(float seconds)
    {
        // The cast drops part minutes: 7250 seconds gives 120, shown as 2 h 0 min, and 59 seconds
        // shows 0 min.
        int minutes = (int)(seconds / 60f);
        int h = minutes / 60, m = minutes % 60;
        return h > 0
            ? string.Format(CultureInfo.CurrentCulture, "{0} h {1} min", h, m)
            : string.Format(CultureInfo.CurrentCulture, "{0} min", m);
    }

    public void ButtonSkip() => Singleton<Inactivity>()?.SkipAds();
}
