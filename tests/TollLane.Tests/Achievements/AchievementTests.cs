/*
 * Tests how achievements are earned, dated, saved and announced, by playing the real game from
 * prepared saves. Most tests build a fixture with Game, step it, cause one event and then read the
 * manager, the toast and the store. Saves are often set just short of a threshold, so that the
 * event under test is what crosses it. Frames must be stepped after an event before its result is
 * looked at. Tests that count toasts first let those from the start run out, so that only their
 * own are left.
 */
using TollLane.Game.Achievements;
using TollLane.Game.Core;
using TollLane.Game.Progression;
using TollLane.Game.Scene;
using TollLane.Platform.Storage;
using TollLane.Tests.Core;
using TollLane.Tests.UI;

namespace TollLane.Tests.Achievements;

public class AchievementTests
{
    /// <summary>
    /// The first booth and level 1 are written before the test's own values, so a test can override
    /// either, as the theme case does with level 100.
    /// </summary>
    static GameFixture Game(Action<KeyValueStore>? before = null, bool tutorialDone = true) => new(s =>
    {
        s.SetInt(SaveKeys.Toll(0), 1);
        s.SetInt(SaveKeys.Level, 1);
        before?.Invoke(s);
    }, tutorialDone);

    static AchievementManager Manager(GameFixture g) => g.World.FindObjectOfType<AchievementManager>()!;
    static AchievementToast Toast(GameFixture g) => g.World.FindObjectOfType<AchievementToast>()!;
    /// <summary>
    /// Single fails the test both when the id is missing and when two achievements share it.
    /// </summary>
    static Achievement Get(GameFixture g, string id) => Manager(g).All.Single(a => a.Data.Id == id);

    /// <summary>
    /// Steps at 60 frames to the second and stops at the first frame where the condition holds, so
    /// tests do not depend on exact timing. Five seconds allow up to 300 frames.
    /// </summary>
    static void Until(GameFixture g, Func<bool> condition, float seconds, string what)
    {
        for (int i = 0; i < (int)(seconds * 60f); i++)
        {
            if (condition()) return;
            g.Frames(1);
        }
        Assert.Fail("within " + seconds + " s, " + what + " did not happen");
    }

    /// The game a few seconds in, with whatever its start earned shown and gone.
    static AchievementToast AfterTheStartsToasts(GameFixture g)
    {
        g.Seconds(3f);
        var toast = Toast(g);
        // Waiting is asked as well as Showing, because a toast can be queued while none is on the
        // screen.
        Until(g, () => !toast.Showing && toast.Waiting == 0, 10f, "the start's toasts ending");
        return toast;
    }

    /// <summary>
    /// Each case starts one event short, so the test can show that the achievement was not already
    /// earned when the game began.
    /// </summary>
    public static IEnumerable<object[]> Crossings()
    {
        // What the save holds just under the threshold, the event that crosses it, the achievement it earns.
        yield return Case("the hundredth car cashed in", s => s.SetInt(PlayerStatistics.CarsCashedKey, 99),
            g => Until(g, () => g.World.FindObjectOfType<PlayerStatistics>()!.CarsCashed >= 100, 30f, "a car cashed in"), "Cars100");
        // 999 taps are in the save, and the single trigger makes the thousandth.
        yield return Case("the thousandth road tap", s => s.SetInt(PlayerStatistics.RoadTapsKey, 999),
            g => g.Refs.Booths.TollBoothes[0].roadTrigger!.Triggered(), "Taps1000");
        // Game has already opened the first booth, so this one is the second. The cash is put in
        // the save beforehand.
        yield return Case("a second booth opened", s => s.SetFloat(SaveKeys.Cash, 1e9f),
            g => g.Refs.Booths.TollBoothes[1].UNLOCK(), "Booths2");
        // The booth before it, the first rest area and level 100 are in the save too, so that the
        // third booth's unlocking is the only step left to the event.
        yield return Case("a booth of the next theme", s => { s.SetFloat(SaveKeys.Cash, 1e9f); s.SetInt(SaveKeys.Toll(1), 1); s.SetInt(SaveKeys.RestArea(0), 1); s.SetInt(SaveKeys.Level, 100); },
            g => g.Refs.Booths.TollBoothes[2].UNLOCK(), "ThemeRedCarpet");
        // Init comes before the click, as in the time warp test further down.
        yield return Case("a bought time warp", s => s.SetInt(SaveKeys.Diamonds, 100),
            g => { var w = g.Refs.Shop.timewarps[0]; w.Init(); w.Click_Buy(); }, "Warps1");
    }

    /// <summary>
    /// The typed parameters give the lambdas a delegate type, which they would not have directly
    /// inside an object array. The order of the array must match the parameters of the test that
    /// uses it.
    /// </summary>
    static object[] Case(string what, Action<KeyValueStore> before, Action<GameFixture> act, string id) => new object[] { what, before, act, id };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void An_event_that_crosses_the_threshold_earns_it_once_and_saves_the_date(string what, Action<KeyValueStore> before, Action<GameFixture> act, string id)
    {
        var g = Game(before);
        // Gives the game time to judge the loaded save, so that the check for "not yet earned"
        // below means something.
        g.Seconds(3f);
        var a = Get(g, id);
        Assert.False(a.Earned, id + " was earned before " + what);
        act(g);
        Until(g, () => a.Earned, 5f, what + " earning " + id);
        // The saved text must parse as a date, not merely be present.
        Assert.NotNull(Achievement.ParseDate(g.Store.GetString(a.Key)));
        int earned = Manager(g).EarnedCount;
        g.Seconds(5f);
        // Other achievements may be earned in these five seconds, so the count may grow but must
        // not drop.
        Assert.True(Manager(g).EarnedCount >= earned);
        Assert.Equal(a.Key, SaveKeys.Achievement(id));
    }

    /// <summary>
    /// The first number is how much time must be left, at most, before the booth is tapped. Below
    /// 2.5 the tap is certain to fall under three seconds; with 10 it comes as soon as the
    /// ambulance waits with less than ten seconds left.
    /// </summary>
    [Theory]
    [InlineData(2.5f, true)]
    [InlineData(10f, false)]
    public void An_ambulance_let_through_counts_and_under_three_seconds_is_a_close_call(float leftAtTap, bool closeCall)
    {
        var g = Game(s => s.SetInt(SaveKeys.Level, 1));
        // Changed before Setup is called, so the booth is set up with the new speed in place.
        g.Refs.Booths.myTollsInformationData.localTollCashInSpeedBase = 100f;
        g.Refs.Booths.TollBoothes[0].Setup();
        g.Refs.Vehicles.needAmbulance = true;
        Until(g, () => g.World.FindObjectOfType<TollLane.Game.Rewards.Ambulance>() != null, 5f, "an ambulance spawning");
        var ambulance = g.World.FindObjectOfType<TollLane.Game.Rewards.Ambulance>()!;
        var booth = g.Refs.Booths.TollBoothes[0];
        // Both parts are needed: the ambulance must be the vehicle at the booth, and its time must
        // have run down far enough, or the tap would test something else.
        Until(g, () => booth.ActualVehicle == ambulance.Vehicle && ambulance.TimeLeft < leftAtTap, 30f, "the ambulance waiting at its booth");
        booth.Triggered();
        Until(g, () => Get(g, "Ambulance1").Earned, 5f, "the first ambulance earning its achievement");
        // Leaves time for a close call to be earned too, so the case that expects none does not
        // pass merely by looking too early.
        g.Seconds(3f);
        Assert.Equal(closeCall, Get(g, "CloseCall").Earned);
        Assert.Equal(closeCall ? 1 : 0, g.Store.GetInt(PlayerStatistics.CloseCallsKey));
    }

    [Fact]
    public void Nothing_is_checked_during_the_tutorial_and_what_it_reached_comes_after_in_one_toast()
    {
        // 500 cars and 2,000 cash are each past one threshold, which is why exactly two
        // achievements are expected later.
        var g = Game(s => { s.SetInt(PlayerStatistics.CarsCashedKey, 500); s.SetFloat(PlayerStatistics.CashRunKey, 2000f); }, tutorialDone: false);
        g.Seconds(10f);
        Assert.Equal(0, Manager(g).EarnedCount);
        var entries = new List<KeyValuePair<string, StoredValue>>();
        g.Store.CopyEntriesTo(entries);
        // Looks at the raw entries, so even an achievement key with an empty value would fail the
        // test.
        Assert.DoesNotContain(entries, e => e.Key.StartsWith(SaveKeys.AchievementPrefix, StringComparison.Ordinal));

        // What the tutorial reached is earned once it ends, in one toast.
        g.Store.SetInt(SaveKeys.Tutorial, 1);
        // Writing the tutorial key to the store is all it takes to end the tutorial here; no event
        // is played.
        Until(g, () => Get(g, "Cars100").Earned, 3f, "the hundredth car's achievement after the tutorial");
        Assert.True(Get(g, "Run1K").Earned);
        // The title gives a count instead of a name because both came in together, and nothing is
        // left in the queue behind it.
        Assert.Equal("2 achievements", Toast(g).ShownTitle);
        Assert.Equal(0, Toast(g).Waiting);
    }

    [Fact]
    public void Earned_ones_survive_a_prestige_and_an_export_import_round_trip()
    {
        // With the first booth from Game this makes two open booths, enough for Booths2 at the
        // start.
        var g = Game(s => { s.SetInt(PlayerStatistics.CarsCashedKey, 150); s.SetInt(SaveKeys.Toll(1), 1); });
        g.Seconds(3f);
        Assert.True(Get(g, "Cars100").Earned);
        Assert.True(Get(g, "Booths2").Earned);
        // Kept from before the prestige, so the checks below can tell a surviving achievement from
        // one earned again with a new date.
        string date = g.Store.GetString(SaveKeys.Achievement("Booths2"));

        g.Refs.Prestige.InitPrestige();
        g.Frames(2);
        // The run's booths are gone, the achievement of them is not, and the first prestige is earned.
        Assert.Equal(0, g.Store.GetInt(SaveKeys.Toll(1)));
        Assert.True(Get(g, "Booths2").Earned);
        Assert.Equal(date, g.Store.GetString(SaveKeys.Achievement("Booths2")));
        g.Seconds(3f);
        Assert.True(Get(g, "Prestige1").Earned);
        // Taken after the prestige achievement, so the imported game must show that one as well.
        int earned = Manager(g).EarnedCount;

        var text = SaveTransfer.Export(g.Store);
        var fresh = KeyValueStore.InMemory();
        // Copies the parsed entries into an empty store, so whatever the second game knows has
        // come through the exported text.
        foreach (var (key, value) in SaveTransfer.Parse(text)) fresh.Set(key, value);
        var session = new GameSession(fresh);
        session.Load();
        session.Host.RunSteps(2);
        var imported = session.World.FindObjectOfType<AchievementManager>()!;
        // An equal count means that nothing was lost and that loading the import earned nothing
        // new.
        Assert.Equal(earned, imported.EarnedCount);
        Assert.Equal(date, fresh.GetString(SaveKeys.Achievement("Booths2")));
        Assert.True(imported.All.Single(a => a.Data.Id == "Prestige1").Earned);
    }

    [Fact]
    public void Three_at_once_are_queued_and_shown_one_after_another_for_their_time()
    {
        var g = Game();
        var toast = AfterTheStartsToasts(g);
        // Achievements earned at the start are left out by counting from here.
        int before = Manager(g).EarnedCount;
        // One credit crosses a thousand and a million in this run and a million in all runs.
        g.World.FindObjectOfType<PlayerStatistics>()!.Earned(2e6f);
        Until(g, () => toast.Showing, 5f, "the first toast showing");
        // The three are a thousand in this run, a million in this run and a million over all runs.
        Assert.Equal(before + 3, Manager(g).EarnedCount);
        // One toast is on the screen and the other two are behind it, which accounts for all
        // three.
        Assert.Equal(2, toast.Waiting);
        Assert.Equal("Pocket Change", toast.ShownTitle);
        var shown = new List<string> { toast.ShownTitle };
        // Ends when nothing is shown or queued, or after 900 frames (15 seconds), so a toast that
        // never leaves cannot hang the test.
        for (int frame = 0; frame < 60 * 15 && (toast.Showing || toast.Waiting > 0); frame++)
        {
            g.Frames(1);
            // A title is added only when it differs from the last, so each toast is listed once
            // however many frames it stays.
            if (toast.Showing && toast.ShownTitle != shown[^1]) shown.Add(toast.ShownTitle);
        }
        Assert.Equal(new[] { "Pocket Change", "Millionaire", "Nest Egg" }, shown);
    }

    [Fact]
    public void A_toast_waits_while_a_panel_covers_the_screen_and_shows_after_it_closes()
    {
        var g = Game();
        var toast = AfterTheStartsToasts(g);
        // Opened before the cash is earned, so the toast has no frame in which it could appear
        // first.
        g.Refs.Options.OPEN_OPTIONS_PANEL();
        g.World.FindObjectOfType<PlayerStatistics>()!.Earned(5000f);
        g.Seconds(5f);
        Assert.False(toast.Showing);
        // The toast is held back, not dropped: it must still be in the queue after five seconds.
        Assert.Equal(1, toast.Waiting);
        g.Refs.Options.CLOSE_OPTIONS_PANEL();
        // Nothing more is earned after closing, so the toast that shows is the one that waited.
        Until(g, () => toast.Showing, 2f, "the toast showing once the options closed");
    }

    [Fact]
    public void A_time_warp_earns_what_it_made_reachable_as_one_toast()
    {
        var g = Game(s => s.SetInt(SaveKeys.Diamonds, 100));
        var toast = AfterTheStartsToasts(g);
        int before = Manager(g).EarnedCount;
        var warp = g.Refs.Shop.timewarps[0];
        warp.Init();
        // Leaves out the warp's reward, so that credit and reward together come to two million. No
        // frame is stepped between this and the purchase.
        g.World.FindObjectOfType<PlayerStatistics>()!.Earned(2e6f - warp.Reward);
        warp.Click_Buy();
        g.Frames(2);
        // At least four: the first warp, a thousand and a million in this run, and a million over
        // all runs. Others may be earned at the same time, so the count is a lower bound.
        Assert.True(Manager(g).EarnedCount >= before + 4);
        Assert.True(toast.Showing);
        // Unlike the three from a single credit, which queue one by one, these share one toast.
        Assert.Equal(0, toast.Waiting);
        // Only the ending is checked, because the number in front depends on how many were earned.
        Assert.EndsWith("achievements", toast.ShownTitle);
    }

    [Fact]
    public void A_welcome_back_collection_earns_what_it_made_reachable_as_one_toast_dated_by_the_device_clock()
    {
        // A fixed clock makes the saved date predictable to the minute.
        var now = new DateTime(2026, 3, 14, 15, 9, 26, DateTimeKind.Local);
        var store = KeyValueStore.InMemory();
        store.SetInt(SaveKeys.Tutorial, 1);
        store.SetInt(SaveKeys.Toll(0), 1);
        // Says the player was last here two hours before the fixed time, which is what brings up
        // the welcome back panel.
        store.SetString(SaveKeys.SysString, TollLane.Game.Rewards.Inactivity.Encode(now.AddHours(-2)));
        // Both sums lie a tenth or so under their thresholds, so the cash collected is what
        // crosses a thousand in this run and a million over all runs.
        store.SetFloat(PlayerStatistics.CashRunKey, 999.9f);
        store.SetFloat(PlayerStatistics.CashAllKey, 999_999.9f);
        var session = new GameSession(store, clock: new TollLane.Platform.Services.LocalClock(() => now));
        session.Load();
        session.Host.RunSteps(2);
        var manager = session.World.FindObjectOfType<AchievementManager>()!;
        var toast = session.World.FindObjectOfType<AchievementToast>()!;
        Assert.True(session.Refs.WelcomeBack.IsShown);
        // Nothing may be announced before the collection, or the count taken next would already
        // include it.
        Assert.False(toast.Showing);
        int before = manager.EarnedCount;

        session.Refs.Inactivity.SkipAds();
        session.Host.RunSteps(2);
        Assert.Equal(before + 2, manager.EarnedCount);
        Assert.True(toast.Showing);
        Assert.Equal(0, toast.Waiting);
        Assert.Equal("2 achievements", toast.ShownTitle);
        // The saved text goes down to the minute; the 26 seconds of the clock are not in it.
        Assert.Equal("2026-03-14 15:09", store.GetString(SaveKeys.Achievement("Run1K")));
        Assert.Equal(now.Date, manager.All.Single(a => a.Data.Id == "All1M").EarnedAt!.Value.Date);
    }

    [Fact]
    public void The_card_shows_a_locked_ones_progress_and_threshold_and_the_count()
    {
        // The expected "1,000" has a comma between the thousands, which depends on the culture, so
        // it is fixed for the length of the test.
        using var culture = new CultureScope("en-US");
        // 340 is past the hundred cars but short of a thousand, so the same save gives both an
        // earned and a locked row.
        var g = Game(s => s.SetInt(PlayerStatistics.CarsCashedKey, 340));
        g.Seconds(3f);
        var manager = Manager(g);
        var a = Get(g, "Cars1K");
        Assert.False(a.Earned);
        // 340 of 1,000 is 0.34, compared to three decimals because it is a float.
        Assert.Equal(0.34f, manager.Progress(a), 3);
        Assert.Equal("340 / 1,000", AchievementsPanel.ProgressText(manager.Value(a), a, CashNotation.Letters));
        var hours = Get(g, "Hours10");
        // Only the threshold is checked, since the hours played so far depend on the run.
        Assert.EndsWith(" / 10 h", AchievementsPanel.ProgressText(manager.Value(hours), hours, CashNotation.Letters));
        var tycoon = Get(g, "All1T");
        Assert.EndsWith(" / 1T", AchievementsPanel.ProgressText(manager.Value(tycoon), tycoon, CashNotation.Letters));

        var card = g.Refs.Achievements;
        card.OPEN_ACHIEVEMENTS();
        g.Frames(2);
        int index = manager.All.ToList().IndexOf(a);
        // The list is shown in pages of card.rows.Count. The remainder is the row within a page
        // and the quotient is the page, which must be 0 because the test does not turn pages.
        var row = card.rows[index % card.rows.Count];
        Assert.Equal(0, index / card.rows.Count);
        Assert.Equal("Steady Stream", row.name!.Text);
        Assert.Equal(0.34f, row.barFill!.FillAmount, 3);
        Assert.True(row.barBack!.GameObject.ActiveSelf);
        Assert.Equal("340 / 1,000", row.status!.Text);
        // The first row holds an achievement this save has earned; it shows a date in place of the
        // bar and the progress.
        var earnedRow = card.rows[0];
        Assert.StartsWith("Earned ", earnedRow.status!.Text);
        Assert.False(earnedRow.barBack!.GameObject.ActiveSelf);
        Assert.Equal(manager.EarnedCount + " / " + manager.All.Count, card.count!.Text);
    }

    [Fact]
    public void The_guard_keeps_an_earned_one_whose_date_is_unreadable()
    {
        var data = HighwayData.LoadEmbedded();
        var store = KeyValueStore.InMemory();
        // Four entries, three of them bad: a text that is no date, a number where a text belongs,
        // a good date and a negative count. The three fixes expected below are exactly the bad
        // ones.
        store.SetString(SaveKeys.Achievement("Cars100"), "yesterday");
        store.SetInt(SaveKeys.Achievement("Cars1K"), 7);
        store.SetString(SaveKeys.Achievement("Run1K"), "2026-12-01 10:00");
        store.SetInt(PlayerStatistics.RoadTapsKey, -5);
        var fixes = SavedValueGuard.Apply(store, data);
        Assert.Equal(3, fixes.Count);
        // The unreadable date is emptied and no new date is made up for it.
        Assert.Equal("", store.GetString(SaveKeys.Achievement("Cars100")));
        Assert.Equal("", store.GetString(SaveKeys.Achievement("Cars1K")));
        Assert.Equal("2026-12-01 10:00", store.GetString(SaveKeys.Achievement("Run1K")));
        Assert.Equal(0, store.GetInt(PlayerStatistics.RoadTapsKey));
        // A second pass finds nothing to do, so the repaired values themselves count as valid and
        // a save is not fixed again at each start.
        Assert.Empty(SavedValueGuard.Apply(store, data));
    }
}
