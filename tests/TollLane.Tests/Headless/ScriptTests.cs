/*
 * Plays text scripts against the headless game and checks what comes back: the failure text, the
 * printed lines and the saved values. A script puts values in the store, loads the game, lets time
 * pass, and presses, calls or prints; ScriptRunner.Run returns null when it got through. Stores
 * are in memory and made anew per test, so no save carries over between tests. Tests that go on
 * using the runner, or look at play before a quit, pass quitAtEnd: false.
 */
using TollLane.Scripting;
using TollLane.Platform.Storage;

namespace TollLane.Tests.Headless;

public class ScriptTests
{
    /// <summary>
    /// Runs the lines with the runner's default ending and hands back the store too, so a test can
    /// check what was saved after the script is over.
    /// </summary>
    static (string? failure, string output, KeyValueStore store) Run(params string[] lines)
    {
        var store = KeyValueStore.InMemory();
        var output = new StringWriter();
        var failure = new ScriptRunner(store, output).Run(lines);
        return (failure, output.ToString(), store);
    }

    [Fact]
    public void A_first_start_writes_the_prestige_multiplier_and_the_cash()
    {
        var (failure, output, _) = Run("load", "frames 3", "dump");
        Assert.Null(failure);
        // Assert.Single also fails on a second STORE line, so the dump has to put the whole store
        // on one line.
        var dump = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("STORE "));
        Assert.Contains("\"prestigeMultiplier\":{\"float\":1.0}", dump);
        Assert.Contains("\"Cash\":{\"float\":0.0}", dump);
        Assert.Contains("\"Toll0Level\":{\"int\":1}", dump);
    }

    [Fact]
    public void A_drag_pans_the_camera_and_lifts_the_finger_at_its_end()
    {
        var runner = new ScriptRunner(KeyValueStore.InMemory(), new StringWriter());
        // Three booths are marked open before load because set is refused once the game is loaded.
        // quitAtEnd: false keeps the session, so the second Run on this runner drags in the same
        // game.
        Assert.Null(runner.Run(new[] { "set int Tutorial 1", "set int Toll0 1", "set int Toll1 1", "set int Toll2 1", "load", "wait 1" }, quitAtEnd: false));
        var cam = runner.Session!.Refs.MoveCamera;
        float before = cam.Transform.Position.X;
        Assert.Null(runner.Run(new[] { "drag 900 400 300 400 0.5", "wait 1" }, quitAtEnd: false));
        // The position was read after a wait and is compared after another, so the change comes
        // from the drag between them. Just a difference is asked for, not a distance or direction.
        Assert.NotEqual(before, cam.Transform.Position.X);
        Assert.False(cam.Dragging);
    }

    [Fact]
    public void Set_call_and_print_drive_the_real_game()
    {
        var (failure, output, store) = Run(
            "set int Tutorial 1",
            "set float Cash 10 # a comment",
            "load",
            "call CurrencyManager 0 AddCash 2.5 false",
            "call CurrencyManager 0 CanSpend 100",
            "print CurrencyManager 0 playerCashAmount",
            "print TollBooth 3 tollIndex",
            "quit");
        Assert.Null(failure);
        // Three lines from four commands: AddCash prints nothing, CanSpend prints its result. The
        // wallet holds 10 + 2.5 = 12.5, which is short of 100, hence false. The comment after
        // "Cash 10" must have been cut off, or the set would not have given 10.
        Assert.Equal(new[] { "VALUE false", "VALUE 12.5", "VALUE 3" }, output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(12.5f, store.GetFloat("Cash"));
    }

    [Theory]
    [InlineData("jump 3", "line 2: unknown command 'jump'")]
    [InlineData("wait soon", "line 2: 'soon' is not a number")]
    [InlineData("call TollBooth 99 Setup", "line 2: there is no TollBooth 99 (the scene has 16)")]
    [InlineData("print CurrencyManager 0 nothing", "line 2: CurrencyManager has no field or property nothing")]
    [InlineData("set int Cash 3", "line 2: set writes the store only before load or after quit")]
    [InlineData("call Nobody 0 Go", "line 2: unknown component class 'Nobody'")]
    public void A_bad_line_is_an_error_naming_the_line(string line, string expected)
    {
        var (failure, _, _) = Run("load", line, "wait 1");
        Assert.Equal(expected, failure);
    }

    [Fact]
    public void Quit_then_load_is_a_second_start_on_the_same_store()
    {
        var (failure, output, _) = Run(
            "set int Tutorial 1", "load", "call CurrencyManager 0 AddCash 7 false", "quit",
            "load", "print CurrencyManager 0 PlayerCashAmount");
        Assert.Null(failure);
        // The 7 can reach the second start through the store alone, since quit ended the first
        // game. Comparing the whole trimmed output also shows that AddCash printed nothing.
        Assert.Equal("VALUE 7", output.Trim());
    }
}

public class PlayScriptTests
{
    [Fact]
    public void A_minute_of_booth_zero_agrees_on_wallet_store_and_experience()
    {
        var store = KeyValueStore.InMemory();
        var output = new StringWriter();
        var runner = new ScriptRunner(store, output);
        // Booth 0 is bought through its button, then cars pass for 300 seconds with no taps. The
        // three prints at the end give the values below in the same order.
        var failure = runner.Run(new[]
        {
            "set int Tutorial 1",
            "load",
            "press Unlock0",
            "wait 300",
            "print FeedbackManager 0 Spawned",
            "print CurrencyManager 0 PlayerCashAmount",
            "print ExperienceManager 0 ExperienceAmount",
        }, quitAtEnd: false);
        Assert.Null(failure);
        // Cuts the "VALUE " prefix off; the slice throws on a shorter line, so stray output would
        // fail the test here or in the parsing below.
        var values = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l["VALUE ".Length..]).ToArray();
        int cars = int.Parse(values[0]);
        float cash = float.Parse(values[1], System.Globalization.CultureInfo.InvariantCulture);
        float xp = float.Parse(values[2], System.Globalization.CultureInfo.InvariantCulture);
        // Five minutes of one car after another at the booth's shipped cash-in time, less the first drive up.
        float seconds = TollLane.Game.Scene.HighwayData.LoadEmbedded().TollsInformation.localTollCashInSpeedBase;
        // A cash-in time of 3 s, for example, would allow 80 to 101 cars: at least 80 percent of
        // 300 / 3, at most one more than 100.
        Assert.InRange(cars, (int)(0.8f * 300f / seconds), (int)(300f / seconds) + 1);
        // 5.5 is the cash one car pays at this booth, so the wallet must match the car count to
        // two decimals.
        Assert.Equal(cars * 5.5f, cash, 2);
        // No quit has run, so this holds only if cash is written to the store during play.
        Assert.Equal(cash, store.GetFloat("Cash"));
        // Experience stops at the first car that reaches the threshold (600 before any booth was open).
        int carsToLevel = (int)MathF.Ceiling(600f / (5.5f * 4.9f));
        // One car brings 5.5 * 4.9 = 26.95 experience. 600 / 26.95 is 22.3, rounded up to 23 cars,
        // so the amount stays at 23 * 26.95 = 619.85 while later cars still pay cash.
        Assert.Equal(carsToLevel * 5.5f * 4.9f, xp, 1);
        Assert.Equal(xp, store.GetFloat("XP"));
    }

    [Fact]
    public void A_fresh_save_plays_through_two_unlocks_and_a_level_up_with_presses_taps_and_waits()
    {
        var store = KeyValueStore.InMemory();
        var output = new StringWriter();
        var runner = new ScriptRunner(store, output);
        // The whole script is built before it runs and cannot react to the game, so the numbers of
        // rounds below must be large enough in advance.
        var lines = new List<string> { "set int Tutorial 1", "set int haptic 1", "load", "press Unlock0", "wait 5" };
        // Feed the road and cash in by hand: the first level comes at 600 experience, then save up for booth 1.
        void Taps(int n) { for (int i = 0; i < n; i++) { lines.Add("tap road 0"); lines.Add("wait 0.3"); lines.Add("tap booth 0"); } }
        // These rounds must earn the 600 experience before LevelUp is pressed; a press on an
        // element that is not shown ends the script with a failure.
        Taps(60);
        lines.Add("press LevelUp");
        lines.Add("wait 1");
        lines.Add("press LevelUpCollect");
        lines.Add("wait 1");
        Taps(400);
        lines.Add("press Unlock1");
        lines.Add("wait 2");
        lines.Add("print ExperienceManager 0 ExperienceLevel");
        lines.Add("print TollBoothManager 0 UnlockTollBoothes");
        Assert.Null(runner.Run(lines));
        var outLines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("VALUE 1", outLines[0]);
        // A printed list appears as the names of its elements in brackets, here the two open
        // booths in order.
        Assert.Equal("VALUE [TollBooth0, TollBooth1]", outLines[1]);
        // Read after Run has ended the game, so level and booth must have been saved and not just
        // shown.
        Assert.Equal(1, store.GetInt("Level"));
        Assert.Equal(1, store.GetInt("Toll1"));
    }
}

public class QuitTests
{
    [Fact]
    public void Quitting_during_the_tutorial_marks_it_finished_so_the_next_start_is_normal_play()
    {
        var store = KeyValueStore.InMemory();
        var output = new StringWriter();
        // Tutorial is left unset, so the first start is in the tutorial and spawns no cars. The
        // second start on the same store shows true because quitting stored Tutorial as 1.
        Assert.Null(new ScriptRunner(store, output).Run(new[] { "load", "print VehicleManager 0 canSpawn", "quit", "load", "print VehicleManager 0 canSpawn" }));
        Assert.Equal(new[] { "VALUE false", "VALUE true" }, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(1, store.GetInt("Tutorial"));
    }
}
