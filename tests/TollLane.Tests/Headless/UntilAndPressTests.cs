/*
 * Checks the script commands that depend on the state of the game: until, which steps frames until
 * a comparison holds or its time runs out, and press, which goes through the pointer and so fails
 * on elements that are hidden, covered or off screen. The same scripts bring the game to a state
 * where a tap on a car and the layout around an open booth view can be checked on live objects.
 * Scripts run without the closing quit, so the session can be inspected or driven further. The
 * click latch and the comparison are tested directly, with no game loaded.
 */
using System.Numerics;
using TollLane.Scripting;
using TollLane.Platform.Input;
using TollLane.Platform.Storage;

namespace TollLane.Tests.Headless;

public class UntilAndPressTests
{
    /// <summary>
    /// Leaves the game open and returns the runner, whose Session the tests read. The output is
    /// copied to a string here, so a later Run on that runner does not add to it.
    /// </summary>
    static (string? failure, string output, ScriptRunner runner) Run(params string[] lines)
    {
        var output = new StringWriter();
        var runner = new ScriptRunner(KeyValueStore.InMemory(), output);
        var failure = runner.Run(lines, quitAtEnd: false);
        return (failure, output.ToString(), runner);
    }

    /// <summary>
    /// The number rows are picked so that text order would answer wrongly: as text "10" differs
    /// from "10.0", and "100" sorts before "9". In the last row equal words satisfy &gt;=.
    /// </summary>
    [Theory]
    [InlineData("10", "==", "10.0", true)]
    [InlineData("9.5", "<", "10", true)]
    [InlineData("100", ">", "9", true)]   // as numbers, not as text
    [InlineData("100", "<=", "99.99", false)]
    [InlineData("true", "==", "true", true)]
    [InlineData("true", "!=", "false", true)]
    [InlineData("TutorialBlocker2", "==", "TutorialBlocker2", true)]
    [InlineData("none", ">=", "none", true)]
    public void Until_compares_numbers_as_numbers_and_the_rest_as_text(string actual, string op, string expected, bool result)
    {
        Assert.Equal(result, ScriptRunner.Compare(actual, op, expected));
    }

    [Fact]
    public void Until_steps_until_the_state_holds_and_names_what_did_not_happen_when_it_times_out()
    {
        // The number after the compared value is the time limit in seconds. Toll0 is set so that
        // booth 0 is open from the start and cash comes in without a press.
        var (failure, output, runner) = Run("set int Tutorial 1", "set int Toll0 1", "load",
            "until CurrencyManager 0 PlayerCashAmount > 0 30", "print CurrencyManager 0 PlayerCashAmount");
        Assert.Null(failure);
        Assert.True(float.Parse(output.Trim().Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture) > 0f);
        // It stops in the first frame the condition holds: the first payment, not later ones.
        Assert.True(runner.Session!.World.Clock.FrameCount < 30 * 60);

        (failure, _, _) = Run("set int Tutorial 1", "load", "until CurrencyManager 0 PlayerCashAmount > 0 2");
        // With no booth opened the wallet stays at 0, so the wait must fail. The message carries
        // the last value seen, which tells the reader of a script how far it got.
        Assert.Equal("line 3: until timed out after 2 s: PlayerCashAmount is 0", failure);
        (failure, _, _) = Run("load", "until CurrencyManager 0 PlayerCashAmount ~ 0");
        // A wrong operator is reported as such and not as a timeout, even though the time limit is
        // missing too.
        Assert.Equal("line 2: until needs one of == != < <= > >=, not '~'", failure);
    }

    [Fact]
    public void Press_is_refused_off_screen_and_under_a_panel_and_works_through_the_pointer()
    {
        // Booth 15 is far off to the right of the first view.
        var (failure, _, _) = Run("set int Tutorial 1", "set float Cash 1e12", "set int Toll0 1", "set int Toll1 1",
            "set int Toll2 1", "set int Toll3 1", "set int Toll4 1", "set int Toll5 1", "set int Toll6 1", "set int Toll7 1",
            "set int Toll8 1", "set int Toll9 1", "set int Toll10 1", "set int Toll11 1", "set int Toll12 1", "set int Toll13 1",
            "set int Toll14 1", "load", "frames 2", "press GoToUpgrade14");
        Assert.NotNull(failure);
        // Booths count from 0, so element 14 belongs to the fifteenth booth. Toll0 to Toll14 are
        // set to 1 so that its button is there, and position is the reason for the refusal.
        Assert.Contains("'GoToUpgrade14' is off screen", failure);

        // With the options open, its dimmed shade lies over the header's buttons.
        (failure, _, _) = Run("set int Tutorial 1", "load", "press Options", "frames 20", "press LevelUp");
        // Hidden is reported in its own words, apart from covered: LevelUp is not on show here at
        // all.
        Assert.Equal("line 5: 'LevelUp' is not shown", failure);
        (failure, _, _) = Run("set int Tutorial 1", "load", "press Options", "frames 20", "press Options");
        Assert.NotNull(failure);
        // The Options button is still shown, but a pointer press at its place would land on the
        // shade. The message names what is in the way by its path.
        Assert.Contains("'Options' is covered by 'OptionsPanel/Shade'", failure);

        // Sound starts off for a player past the tutorial with no saved choice.
        var (ok, _, runner) = Run("set int Tutorial 1", "set int Toll0 1", "load", "press Options", "frames 20", "press SoundToggle");
        Assert.Null(ok);
        // The toggle started off, so being on proves that the one press reached it, on a panel
        // that 20 frames had time to open.
        Assert.True(runner.Session!.Refs.Options.soundToggle!.IsOn);
    }

    [Fact]
    public void A_tap_on_the_waiting_car_cashes_it_in()
    {
        // Waits for a car to stand at the booth being cashed in; without that, ActualVehicle below
        // could be null.
        var (failure, _, runner) = Run("set int Tutorial 1", "set int haptic 1", "set int Toll0 1", "load",
            "until TollBooth 0 VehicleCashingIn == true 30");
        Assert.Null(failure);
        var r = runner.Session!.Refs;
        var car = r.Booths.TollBoothes[0].ActualVehicle!;
        // The middle of the car's body.
        var p = r.Camera.WorldToScreenPoint(car.Transform.Position + new Vector3(0f, 0.8f, -1.8f));
        // Taken right before the tap, so the increase checked below belongs to the tap.
        float cash = r.Wallet.PlayerCashAmount;
        // The world point is projected to the screen and tapped there, so the tap has to find the
        // car through the camera as a finger would.
        ScriptInput.Tap(runner, new Vector2(p.X, p.Y));
        Assert.True(r.Wallet.PlayerCashAmount > cash);
        // Exactly one heavy pulse: a tap handled twice would count 2.
        Assert.Equal(1, runner.Session.World.Haptics.HeavyCount);
    }

    [Fact]
    public void With_a_booth_view_open_the_gears_stay_and_only_offers_on_the_card_step_aside()
    {
        // The 1.2 s wait lets the booth view open before positions are compared.
        var (failure, _, runner) = Run("set int Tutorial 1", "set float Cash 1e9", "set int Toll0 1", "set int Toll1 1",
            "load", "frames 2", "press GoToUpgrade0", "wait 1.2");
        Assert.Null(failure);
        var r = runner.Session!.Refs;
        Assert.True(r.Names["GoToUpgrade1"].ActiveInHierarchy);
        Assert.True(r.Names["GoToUpgrade0"].ActiveInHierarchy);
        // Scaled rectangles put the card and the offers in one coordinate space, which the overlap
        // test below relies on.
        var card = r.Booths.TollBoothes[0].tollPanel!.GameObject.FindChild("Card")!.GetComponent<TollLane.Platform.UI.RectTransform>()!.GetScaledRect();
        foreach (var booth in r.Booths.TollBoothes)
        {
            var offer = booth.unlockPanel!;
            var rect = offer.GetComponent<TollLane.Platform.UI.RectTransform>()!.GetScaledRect();
            // Two rectangles overlap when they do so on both axes. The comparisons are strict, so
            // an offer starting at x = 300 beside a card that ends at 300 does not count.
            bool overlaps = rect.X < card.X + card.Width && card.X < rect.X + rect.Width && rect.Y < card.Y + card.Height && card.Y < rect.Y + rect.Height;
            var group = offer.GetComponent<TollLane.Platform.UI.CanvasGroup>()!;
            // Alpha and raycast blocking must change together: an invisible offer that still
            // blocked would swallow presses meant for the card.
            Assert.Equal(overlaps ? 0f : 1f, group.Alpha);
            Assert.Equal(!overlaps, group.BlocksRaycasts);
        }
        // Switching straight to the second booth's view from its gear.
        Assert.Null(runner.Run(new[] { "press GoToUpgrade1", "frames 2" }, quitAtEnd: false));
        // The first view was never closed by the script, so opening the second must close it; two
        // booths in upgrade mode at once would be wrong.
        Assert.True(r.Booths.TollBoothes[1].UpgradeMode);
        Assert.False(r.Booths.TollBoothes[0].UpgradeMode);
    }

    [Theory]
    // window saw press, held, release; raw presses, releases; over the window; then the frames that follow
    [InlineData(false, 1, 1, true, true)]     // a quick click: down a frame later, up the frame after
    [InlineData(false, 1, 1, false, false)]   // a click somewhere else
    [InlineData(false, 1, 0, true, false)]    // a press still held: the window will see it itself
    [InlineData(true, 1, 1, true, false)]     // the window saw the click: nothing more
    public void A_click_too_short_for_the_frame_poll_still_counts(bool windowSaw, int presses, int releases, bool over, bool played)
    {
        // The latch keeps state between frames, so one instance serves the four frames of a case.
        var latch = new QuickClickLatch();
        var frames = new List<(bool p, bool h, bool r)>();
        for (int i = 0; i < 4; i++)
        {
            bool p = windowSaw && i == 0, h = false, r = windowSaw && i == 0;
            // The raw counts arrive in frame 0 alone, and the flags start afresh in each frame.
            // Whatever is true in a later frame was therefore put there by the latch through the
            // ref parameters.
            latch.Step(i == 0 ? presses : 0, i == 0 ? releases : 0, over, ref p, ref h, ref r);
            frames.Add((p, h, r));
        }
        if (played)
        {
            // Press and release are played in separate frames, 1 and 2, so that code polling once
            // per frame sees both. Frame 3 shows the click is not repeated.
            Assert.Equal((false, false, false), frames[0]);
            Assert.Equal((true, true, false), frames[1]);
            Assert.Equal((false, false, true), frames[2]);
            Assert.Equal((false, false, false), frames[3]);
        }
        else
            for (int i = 1; i < 4; i++) Assert.Equal((false, false, false), frames[i]);
    }
}
