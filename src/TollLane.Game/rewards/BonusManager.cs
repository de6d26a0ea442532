/*
 * Offers boosters on a timer and answers for their multipliers. Update calls Trigger once
 * nextBonusTime is reached, and Trigger opens one booster's preview. Watching its video runs
 * MoneyReward or AutoReward, and Take starts that booster. A booster calls ResetBonusTimer when
 * its offer lapses or its time is up, so the wait is counted from there.
 */
using TollLane.Game.Core;
using TollLane.Game.Services;
using TollLane.Platform.Scene;

namespace TollLane.Game.Rewards;

/// The timed boosters: every so often one is offered for a video; the auto-toll booster scales the
/// cash-in time, the money booster what booths pay. Both multipliers are 1 while their booster is off.
public sealed class BonusManager : Component
{
    // The first offer comes this long after the start, whatever the interval.
    public const float FirstOfferSeconds = 10f;

    public BonusBooster? autoTollBoosterBonus;
    public BonusBooster? moneyDoubleBoosterBonus;
    float nextBonusTime;
    public float bonusInterval = 32f;
    readonly Action moneyReward, autoReward;

    public BonusManager()
    {
        moneyReward = MoneyReward;
        autoReward = AutoReward;
    }

    public float NextBonusTime => nextBonusTime;

    public float AutoTollMultiplier
    {
        // 1 when no booster is set, so a caller can multiply without a check.
        get => autoTollBoosterBonus?.BoosterValueMultiplicator ?? 1f;
        set { if (autoTollBoosterBonus != null) autoTollBoosterBonus.BoosterValueMultiplicator = value; }
    }

    public float MoneyMultiplier
    {
        get => moneyDoubleBoosterBonus?.BoosterValueMultiplicator ?? 1f;
        set { if (moneyDoubleBoosterBonus != null) moneyDoubleBoosterBonus.BoosterValueMultiplicator = value; }
    }

    /// <summary>
    /// The interval cancels out, leaving now plus FirstOfferSeconds: 32 - (32 - 10) = 10.
    /// </summary>
    protected override void Start() => nextBonusTime = (float)Time.Time + bonusInterval - (bonusInterval - FirstOfferSeconds);

    protected override void Update()
    {
        if (Time.Time < nextBonusTime) return;
        Trigger();
        // Moves on even when Trigger offered nothing, so a refused turn waits a whole interval
        // before the next try.
        nextBonusTime = (float)Time.Time + bonusInterval;
    }

    void Trigger()
    {
        // Levels 0 and 1, and a store with no level yet, get no offers.
        if (World.Store.GetInt(SaveKeys.Level, 0) <= 1) return;
        if (autoTollBoosterBonus == null || moneyDoubleBoosterBonus == null) return;
        // One booster at a time: an offer on screen or a running one blocks both.
        if (autoTollBoosterBonus.IsActive || moneyDoubleBoosterBonus.IsActive) return;
        if (World.Random.Range(0, 2) == 1) autoTollBoosterBonus.ShowPreview();
        else moneyDoubleBoosterBonus.ShowPreview();
    }

    public void ResetBonusTimer() => nextBonusTime = (float)Time.Time + bonusInterval;

    public void ShowAdMoney() => World.SingletonOrCreate<AdsManager>().ShowRewardVideo(moneyReward, VideoPlacements.MoneyReward, null);
    public void ShowAdAuto() => World.SingletonOrCreate<AdsManager>().ShowRewardVideo(autoReward, VideoPlacements.AutoReward, null);

    public void MoneyReward() => Take(moneyDoubleBoosterBonus);
    public void AutoReward() => Take(autoTollBoosterBonus);

    void Take(BonusBooster? booster)
    {
        if (booster == null) return;
        booster.StartBooster();
        statistics.Get(World)?.BoosterTaken();
    }
    readonly SceneLookup<Progression.PlayerStatistics> statistics = new();
}
