/*
 * Checks the two timed boosters, double money and faster auto-toll, from the offer through the
 * video to the effect on a booth. Offers follow a clock schedule and need level two, so the timing
 * tests run at level 2 while the effect tests use level 0 and start a booster directly with
 * MoneyReward or AutoReward. The last test makes sure that a level-up video and a booster video do
 * not mix up their rewards.
 */
using TollLane.Game.Core;
using TollLane.Game.Rewards;
using TollLane.Platform.Storage;
using TollLane.Tests.Core;

namespace TollLane.Tests.Rewards;

public class BoosterTests
{
    /// <summary>
    /// The extra seeds are written last, so they can override the level and the booth set here.
    /// </summary>
    static GameFixture Game(int level = 2, Action<KeyValueStore>? more = null) =>
        new(s => { s.SetInt(SaveKeys.Level, level); s.SetInt(SaveKeys.Toll(0), 1); more?.Invoke(s); });

    /// <summary>
    /// Gives whichever booster is on offer, the money one first, or null when neither is.
    /// </summary>
    static BonusBooster? Offered(GameFixture g)
    {
        var b = g.Refs.Bonus;
        return b.moneyDoubleBoosterBonus!.OfferShown ? b.moneyDoubleBoosterBonus : b.autoTollBoosterBonus!.OfferShown ? b.autoTollBoosterBonus : null;
    }

    [Fact]
    public void The_first_offer_comes_10_s_after_the_start_reads_0_29_and_shrinks_away_after_30_s()
    {
        var g = Game();
        g.Seconds(9.9f);
        Assert.Null(Offered(g));
        g.Until(() => Offered(g) != null, 0.2f, "the first offer");
        var offer = Offered(g)!;
        Assert.Equal(10.0, g.World.Clock.Time, 1);
        // The 30 s have already begun to run when this is read, and the text drops the fraction:
        // 29.9 s shows as 0:29.
        Assert.Equal("0:29", offer.PreviewText);
        g.Until(() => !offer.OfferShown, 31f, "the offer timing out");
        // 10 s to the offer, 30 s on show and 0.4 s to shrink. The schedule counts from the
        // timeout at 40.0, not from the end of the shrinking, so the next offer is due at 72.0.
        Assert.Equal(40.4, g.World.Clock.Time, 1);
        // The next offer is due a full interval after the timeout.
        Assert.Equal(g.World.Clock.Time - 0.4 + 32.0, g.Refs.Bonus.NextBonusTime, 1);
        Assert.Equal(1f, offer.BoosterValueMultiplicator);
    }

    [Fact]
    public void Below_level_two_no_offer_is_made_and_the_schedule_offers_at_the_first_due_time_after()
    {
        var g = Game(level: 1);
        g.Seconds(20f);
        Assert.Null(Offered(g));
        // The due time at 10 s passed at level 1 without an offer and moved the schedule on by 32
        // s. Reaching level 2 at 20 s therefore brings nothing until 42 s.
        g.Store.SetInt(SaveKeys.Level, 2);
        g.Seconds(21.9f);
        Assert.Null(Offered(g));
        g.Until(() => Offered(g) != null, 0.3f, "the offer at 42 s");
        Assert.Equal(42.0, g.World.Clock.Time, 1);
    }

    [Theory]
    [InlineData(true, 2f)]
    [InlineData(false, 0.7f)]
    public void A_watched_booster_video_stops_the_offer_and_counts_down_from_4_59_with_the_image_full_until_120_s_remain(bool money, float multiplier)
    {
        var g = Game();
        var bonus = g.Refs.Bonus;
        var wanted = money ? bonus.moneyDoubleBoosterBonus! : bonus.autoTollBoosterBonus!;
        // Offers alternate at random; the other kind is let time out until this one comes.
        g.Until(() => g.Refs.Ads.IsReady() && Offered(g) == wanted, 900f, (money ? "a money" : "an auto-toll") + " offer with a video loaded");
        var booster = wanted;
        if (money) bonus.ShowAdMoney(); else bonus.ShowAdAuto();
        g.World.Sponsor.WatchToEnd();
        Assert.False(booster.OfferShown);
        Assert.True(booster.Running);
        Assert.Equal(multiplier, booster.BoosterValueMultiplicator);
        g.Frames(1);
        Assert.Equal("4:59", booster.ChronoText);
        var image = booster.chronoIndicationImage!;
        g.Until(() => booster.TimeLeft <= 121f, 200f, "121 s left");
        Assert.Equal(1f, image.FillAmount);
        // From 121 s this leads to about 119.5 s. The image empties over the last 120 s, so its
        // fill is 119.5 / 120, about 0.996.
        g.Seconds(1.5f);
        Assert.InRange(image.FillAmount, 0.99f, 0.999f);
        Assert.Equal("1:59", booster.ChronoText);
        g.Until(() => !booster.IsActive, 125f, "the booster to end");
        Assert.Equal(1f, booster.BoosterValueMultiplicator);
        Assert.Null(Offered(g));
    }

    [Fact]
    public void The_money_booster_pays_each_car_twice_with_experience_once()
    {
        var g = Game(level: 0);
        g.Refs.Vehicles.canSpawn = false;
        g.Refs.Bonus.MoneyReward();
        var booth = g.Refs.Booths.TollBoothes[0];
        g.Refs.Vehicles.SpawnVehicle(booth);
        g.Until(() => booth.VehicleCashingIn, 10f, "a car at the booth");
        booth.Triggered();
        // The car's 5.5 is paid twice, making 11, while experience is reckoned from the single
        // 5.5.
        Assert.Equal(11f, g.Refs.Wallet.PlayerCashAmount);
        Assert.Equal(5.5f * 4.9f, g.Refs.Experience.ExperienceAmount, 3);
    }

    [Fact]
    public void The_auto_toll_booster_scales_the_cash_in_time_by_its_multiplier()
    {
        var g = Game(level: 0);
        g.Refs.Vehicles.canSpawn = false;
        var booth = g.Refs.Booths.TollBoothes[0];
        // Started before the car spawns, so that the multiplier is in force when the cash-in time
        // is set.
        g.Refs.Bonus.AutoReward();
        g.Refs.Vehicles.SpawnVehicle(booth);
        g.Until(() => booth.IsCashingIn, 10f, "a car cashing in");
        float expected = g.Refs.Booths.TollsInformationData.LocalTollCashInSpeedBase * g.Refs.Bonus.autoTollBoosterBonus!.multiplicatorActiveValue;
        Assert.True(expected < g.Refs.Booths.TollsInformationData.LocalTollCashInSpeedBase);
        Assert.Equal(expected, booth.CashInDuration, 4);
    }

    [Fact]
    public void A_level_up_video_closed_early_then_a_booster_video_starts_the_booster_and_collects_nothing_else()
    {
        var g = Game();
        var xp = g.Refs.Experience;
        xp.AddExperience(xp.ExperienceNeededAmount);
        xp.ClickLevelUpOpen();
        g.Until(() => g.Refs.Ads.IsReady(), 3f, "a video to load");
        float cash = g.Refs.Wallet.PlayerCashAmount;
        xp.ShowAd();
        // Closing must also drop the level-up reward that was waiting on this video. If it
        // lingered, the booster's video would pay it on completion and the cash and level checks
        // below would fail.
        g.World.Sponsor.Close();
        g.Until(() => g.Refs.Ads.IsReady(), 3f, "the next video to load");
        g.Refs.Bonus.ShowAdMoney();
        g.World.Sponsor.WatchToEnd();
        Assert.True(g.Refs.Bonus.moneyDoubleBoosterBonus!.Running);
        Assert.Equal(cash, g.Refs.Wallet.PlayerCashAmount);
        Assert.Equal(2, xp.ExperienceLevel);
        Assert.True(xp.RewardPanelIsOpen);
    }
}
