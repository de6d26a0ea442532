/*
 * Checks what a returning player earns for the time away. Start writes a stamp of the last visit
 * into an in-memory store, loads a session whose clock stands still at Now, and the tests read the
 * amount from Inactivity and the card from WelcomeBack. The remaining tests cover the stamp
 * itself: its format, its replacement when unreadable, and when quitting writes it.
 */
using TollLane.Game.Core;
using TollLane.Game.Rewards;
using TollLane.Game.Scene;
using TollLane.Platform.Services;
using TollLane.Platform.Storage;

namespace TollLane.Tests.Rewards;

public class OfflineEarningsTests
{
    /// <summary>
    /// Of local kind, because the stamp encodes the kind and must read back equal.
    /// </summary>
    static readonly DateTime Now = new(2025, 3, 14, 15, 9, 26, DateTimeKind.Local);

    /// The highway of the worked example: booth 2 at level 1 takes 2 s a car and pays 10.
    static HighwayData Example()
    {
        var data = HighwayData.LoadEmbedded();
        data.TollsInformation.tollCashBase = 10f;
        data.TollsInformation.tollCashBaseMultiplicator = 1f;
        data.TollsInformation.localTollCashInSpeedBase = 2f;
        return data;
    }

    /// <summary>
    /// The store must be complete before Load, which works out the earnings. A given stamp replaces
    /// the one derived from secondsAway, and the before callback runs last, so it can override the
    /// seeds.
    /// </summary>
    static GameSession Start(double secondsAway, string? stamp = null, HighwayData? data = null, Action<KeyValueStore>? before = null)
    {
        var store = KeyValueStore.InMemory();
        store.SetInt(SaveKeys.Tutorial, 1);
        store.SetInt(SaveKeys.Toll(2), 1);
        store.SetString(SaveKeys.SysString, stamp ?? Inactivity.Encode(Now.AddSeconds(-secondsAway)));
        before?.Invoke(store);
        var session = new GameSession(store, clock: new LocalClock(() => Now), data: data ?? Example());
        session.Load();
        return session;
    }

    /// <summary>
    /// The example booth earns 10 every 2 s, so 5 a second, and a tenth of that is 0.5. Exactly 300
    /// s pays nothing, 301 s pays 150.5, and from 7200 s on the amount stays at 3600. A stamp in
    /// the future, the negative row, counts as no time away.
    /// </summary>
    [Theory]
    [InlineData(300.0, false, 0f)]
    [InlineData(301.0, true, 150.5f)]
    [InlineData(3600.0, true, 1800f)]
    [InlineData(7200.0, true, 3600f)]
    [InlineData(36000.0, true, 3600f)]
    [InlineData(-5000.0, false, 0f)]
    public void Time_away_pays_a_tenth_of_the_booths_rate_after_five_minutes_and_for_two_hours_at_most(double away, bool panel, float cash)
    {
        var s = Start(away);
        Assert.Equal(panel, s.Refs.WelcomeBack.IsShown);
        Assert.Equal(cash, s.Refs.Inactivity.CashToGive, 2);
        Assert.Equal(cash * 3f, s.Refs.WelcomeBack.adButton!.cashToGive, 1);
    }

    [Fact]
    public void A_levelled_booth_earns_away_at_a_tenth_of_its_own_faster_rate()
    {
        var data = Example();
        data.TollsInformation.localTollCashInSpeedLevelMultiplicator = 0.9f;
        // Level 11 is ten steps above level 1, and 0.9 taken ten times is about 0.35, within the
        // bound of 0.5 checked next.
        var s = Start(3600, data: data, before: st => st.SetInt(SaveKeys.TollLevel(2), 11));
        var booth = s.Refs.Booths.UnlockTollBoothes[0];
        Assert.True(booth.CashInSpeedMultiplicator < 0.5f);
        // The multiplier shortens the 2 s a car takes, so a smaller one means more cars in the
        // same hour.
        float carsAway = 3600f / (2f * booth.CashInSpeedMultiplicator);
        Assert.Equal(0.1f * carsAway * booth.CashBase * booth.CashMultiplicator, s.Refs.Inactivity.CashToGive, 0);
        // Levels make cash-ins quicker, so time away must pay more than the level-1 booth's 1800, never less.
        Assert.True(s.Refs.Inactivity.CashToGive > 1800f * booth.CashBase / 10f);
    }

    [Fact]
    public void The_card_shows_the_time_away_the_plain_amount_and_three_times_it_for_the_video()
    {
        var s = Start(36000);
        var wb = s.Refs.WelcomeBack;
        // Ten hours away show as two, since the card uses the capped time. Leftover seconds are
        // dropped, and under an hour the hours are left out: 601 s reads 10 min.
        Assert.Equal("2 h 0 min", wb.timeAwayTMP!.Text);
        Assert.Equal(UnitConversion.CashUnit(3600f) + " is enough", wb.cashGainTMP!.Text);
        Assert.Equal(UnitConversion.CashUnit(10800f), wb.cashGainRewardTMP!.Text);
        Assert.Equal("10 min", WelcomeBackCanvas.TimeAway(601f));
    }

    [Fact]
    public void The_plain_collect_pays_the_amount_without_experience_and_closes_the_card()
    {
        var s = Start(3600);
        float xp = s.Refs.Experience.ExperienceAmount;
        s.Refs.WelcomeBack.ButtonSkip();
        Assert.Equal(1800f, s.Refs.Wallet.PlayerCashAmount);
        Assert.Equal(xp, s.Refs.Experience.ExperienceAmount);
        Assert.False(s.Refs.WelcomeBack.IsShown);
    }

    [Fact]
    public void The_video_collect_pays_three_times_once_the_video_is_watched()
    {
        var s = Start(3600);
        for (int i = 0; i < 180 && !s.Refs.Ads.IsReady(); i++) s.Step();
        s.Refs.WelcomeBack.adButton!.ShowAd();
        Assert.Equal("WelcomeBack", s.Refs.Ads.CurrentPlacementRV);
        // Starting the video neither pays nor closes the card; both happen when it has been
        // watched to the end, with 3 x 1800 = 5400.
        Assert.True(s.Refs.WelcomeBack.IsShown);
        s.World.Sponsor.WatchToEnd();
        Assert.Equal(5400f, s.Refs.Wallet.PlayerCashAmount);
        Assert.False(s.Refs.WelcomeBack.IsShown);
    }

    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("99999999999999999999")]
    public void A_missing_or_unreadable_stamp_counts_as_none_and_is_replaced_by_now(string stamp)
    {
        var s = Start(0, stamp: stamp);
        Assert.False(s.Refs.WelcomeBack.IsShown);
        Assert.Equal(0f, s.Refs.Inactivity.CashToGive);
        Assert.Equal(Inactivity.Encode(Now), s.World.Store.GetString(SaveKeys.SysString));
    }

    [Fact]
    public void The_stamp_is_the_negative_decimal_of_the_local_date_time_form_and_reads_back_exactly()
    {
        string text = Inactivity.Encode(Now);
        long binary = long.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(binary < 0);
        // This is the layout of DateTime.ToBinary: the top two bits hold the kind, 2 for local,
        // which sets the sign bit and makes the number negative. The shift copies the sign, so the
        // mask with 3 is needed. The other 62 bits hold the UTC ticks.
        Assert.Equal(2L, (binary >> 62) & 3);
        Assert.Equal(Now.ToUniversalTime().Ticks, binary & 0x3FFF_FFFF_FFFF_FFFFL);
        Assert.True(Inactivity.TryDecode(text, out var back));
        Assert.Equal(Now, back);
        Assert.Equal(DateTimeKind.Local, back.Kind);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Quitting_stamps_the_time_only_once_the_tutorial_is_finished(int tutorial, bool stamped)
    {
        var s = Start(10, before: st => st.SetInt(SaveKeys.Toll(2), 0));
        string first = s.World.Store.GetString(SaveKeys.SysString);
        s.World.Store.SetInt(SaveKeys.Tutorial, tutorial);
        // An hour later a new stamp must differ from the first, so the two outcomes can be told
        // apart.
        s.World.LocalTime.Shift(TimeSpan.FromHours(1));
        // Only this class's own quit step, so the tutorial's does not mark itself finished first.
        s.World.Store.SetString(SaveKeys.SysString, first);
        // The method is private and found by its name in a string, so renaming it breaks this test
        // only when it runs, not when it is compiled.
        typeof(Inactivity).GetMethod("OnApplicationQuit", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(s.Refs.Inactivity, null);
        Assert.Equal(stamped ? Inactivity.Encode(Now.AddHours(1)) : first, s.World.Store.GetString(SaveKeys.SysString));
    }
}
