/*
 * Drives the keyboard through the script runner and checks which panel, booth or camera movement
 * answers. Run starts a runner on an in-memory store and plays a first script; a test can then
 * send more keys through the same runner, which keeps its session, and Keys fetches the component
 * whose TopOpenPanel and LastResult tell what a key did. A run answers null on success and an
 * error text otherwise, so that is checked before the game is looked at.
 */
using TollLane.Game.UI;
using TollLane.Platform.Input;
using TollLane.Platform.Storage;
using TollLane.Scripting;

namespace TollLane.Tests.UI;

public class KeyCommandsTests
{
    /// <summary>
    /// quitAtEnd is false so that the session outlives the script and the caller can inspect it and
    /// run further lines in it.
    /// </summary>
    static (string? failure, ScriptRunner runner) Run(params string[] lines)
    {
        var runner = new ScriptRunner(KeyValueStore.InMemory(), new StringWriter());
        var failure = runner.Run(lines, quitAtEnd: false);
        return (failure, runner);
    }

    /// <summary>
    /// A script must have loaded a game first, since the session and the component found are both
    /// taken as present.
    /// </summary>
    static KeyCommands Keys(ScriptRunner runner) => runner.Session!.World.FindObjectOfType<KeyCommands>()!;

    [Fact]
    public void Escape_closes_panels_from_the_top_down_then_opens_the_options()
    {
        // The booth's view (layer 30) with the shop (layer 44) opened over it.
        var (failure, runner) = Run("set int Tutorial 1", "set int Toll0 1", "load", "frames 2",
            "press GoToUpgrade0", "frames 70", "press ShopButton", "frames 20");
        Assert.Null(failure);
        var r = runner.Session!.Refs;
        var booth = r.Booths.TollBoothes[0];
        var shop = (UIBehaviourBase)r.Shop.myUIBehaviourBase!;
        var keys = Keys(runner);
        Assert.True(booth.UpgradeMode);
        // Both are open here, so this pins the order Esc works in: the shop's layer 44 beats the
        // booth view's 30.
        Assert.Same(shop, keys.TopOpenPanel());

        Assert.Null(runner.Run(new[] { "key Escape", "frames 20" }, quitAtEnd: false));
        Assert.False(shop.IsOpen);
        Assert.True(booth.UpgradeMode);

        Assert.Null(runner.Run(new[] { "key escape", "frames 70" }, quitAtEnd: false));
        Assert.False(booth.UpgradeMode);
        // Null means no panel is left, the state in which the next Escape opens the options
        // instead of closing something.
        Assert.Null(keys.TopOpenPanel());

        Assert.Null(runner.Run(new[] { "key KEY_ESCAPE", "frames 20" }, quitAtEnd: false));
        Assert.True(r.OptionsPanel.IsOpen);
        Assert.Null(runner.Run(new[] { "key Escape", "frames 20" }, quitAtEnd: false));
        Assert.False(r.OptionsPanel.IsOpen);

        // The rating box over the options: Esc answers it first, with "later".
        Assert.Null(runner.Run(new[] { "key Escape", "frames 20" }, quitAtEnd: false));
        TollLane.Game.Services.RateBox.Show(runner.Session.World);
        Assert.Null(runner.Run(new[] { "frames 20", "key Escape", "frames 30" }, quitAtEnd: false));
        Assert.Equal("pressed Later", keys.LastResult);
        // Live still returns an object after the answer; only its Box is gone.
        Assert.Null(TollLane.Game.Services.RateBox.Live(runner.Session.World)!.Box);
        Assert.True(r.OptionsPanel.IsOpen);
    }

    [Fact]
    public void A_key_whose_element_the_tutorial_blocks_does_nothing()
    {
        // The tutorial's first step: everything but the first booth is behind its blocker.
        var (failure, runner) = Run("set int Tutorial 0", "load", "frames 900", "press Unlock0", "frames 120");
        Assert.Null(failure);
        var r = runner.Session!.Refs;
        Assert.True(r.Tutorial.AnyBlockerShown);
        Assert.Null(runner.Run(new[] { "key Escape", "frames 20", "key 1", "frames 70" }, quitAtEnd: false));
        Assert.False(r.OptionsPanel.IsOpen);
        Assert.False(r.Booths.TollBoothes[0].UpgradeMode);
        // LastResult holds the latest key's answer, so this speaks for key 1; Escape is judged by
        // the options staying closed.
        Assert.Contains("blocked", Keys(runner).LastResult);

        // The same keys with the tutorial done go through.
        (failure, runner) = Run("set int Tutorial 1", "set int Toll0 1", "load", "frames 2", "key 1", "frames 70");
        Assert.Null(failure);
        Assert.True(runner.Session!.Refs.Booths.TollBoothes[0].UpgradeMode);
    }

    [Fact]
    public void A_booth_key_reaches_a_gear_out_of_view_but_not_under_a_card_that_covers_the_screen()
    {
        // Four booths, the camera on the last one: booth 1's gear is off screen to the left.
        var (failure, runner) = Run("set int Tutorial 1", "set int QV_RB_OptedOut 1", "set int Toll0 1", "set int Toll1 1",
            "set int Toll2 1", "set int Toll3 1", "load", "wait 2", "quit", "clock +900", "load", "wait 2", "key 1", "frames 70");
        Assert.Null(failure);
        var r = runner.Session!.Refs;
        // The clock line moves time on by 900 seconds between quit and the second load, which is
        // what brings this card up.
        Assert.True(r.WelcomeBack.GameObject.GetComponent<UIBehaviourBase>()!.IsOpen, "no welcome back after 15 minutes away");
        Assert.False(r.Booths.TollBoothes[0].UpgradeMode);
        Assert.Equal("GoToUpgrade0 is blocked", Keys(runner).LastResult);

        // Once the card is collected the same key gets through, so it was the card and not the
        // gear's place off screen that blocked it.
        Assert.Null(runner.Run(new[] { "press WelcomeBackCollect", "frames 30", "key 1", "frames 70" }, quitAtEnd: false));
        Assert.Equal("pressed GoToUpgrade0", Keys(runner).LastResult);
        Assert.True(r.Booths.TollBoothes[0].UpgradeMode);
    }

    [Fact]
    public void Arrow_keys_glide_the_camera_within_its_bounds_and_Home_and_End_go_to_the_built_booths()
    {
        var (failure, runner) = Run("set int Tutorial 1", "set int Toll0 1", "set int Toll1 1", "set int Toll2 1", "load", "frames 2");
        Assert.Null(failure);
        var r = runner.Session!.Refs;
        var cam = r.MoveCamera;
        float x0 = cam.Transform.Position.X;
        Assert.Null(runner.Run(new[] { "key Right", "frames 30" }, quitAtEnd: false));
        float x1 = cam.Transform.Position.X;
        Assert.True(x1 > x0 + 1f, "Right did not move the camera: " + x0 + " -> " + x1);
        // The glide outlives the key, as after a drag.
        Assert.True(cam.Body!.Velocity.X > 0f);

        // Waiting for playerControl to be true puts the reading after the camera's trip instead of
        // in the middle of it.
        Assert.Null(runner.Run(new[] { "key Home", "until MoveCamera 0 playerControl == true 10" }, quitAtEnd: false));
        Assert.True(MathF.Abs(cam.Transform.Position.X - r.Booths.TollBoothes[0].Transform.Position.X) <= 1.5f);
        Assert.Null(runner.Run(new[] { "key End", "frames 2", "until MoveCamera 0 playerControl == true 10" }, quitAtEnd: false));
        // Toll0 to Toll2 are set, so index 2 is the last built booth.
        Assert.True(MathF.Abs(cam.Transform.Position.X - r.Booths.TollBoothes[2].Transform.Position.X) <= 1.5f);

        // Held against the left bound, the camera stays on it.
        for (int i = 0; i < 120; i++)
            runner.Session.Step(input => input.ReportKey(Key.A, pressed: i == 0));
        // Exact equality, with no tolerance: 120 frames of pushing must not carry the camera even
        // slightly past minX.
        Assert.Equal(cam.minX, cam.Transform.Position.X);
    }

    [Theory]
    [InlineData("Escape", Key.Escape)]
    [InlineData("KEY_F11", Key.F11)]
    [InlineData("u", Key.U)]
    [InlineData("1", Key.One)]
    [InlineData("nine", Key.Nine)]
    [InlineData("KEY_LEFT_ALT", Key.LeftAlt)]
    [InlineData("End", Key.End)]
    public void Key_names_are_raylibs(string name, Key key)
    {
        // The rows cover several spellings: lower case, with or without the KEY_ prefix, a digit
        // or its word, and underscores between words, so KEY_LEFT_ALT gives LeftAlt.
        Assert.True(TollLane.Platform.Input.Keys.TryParse(name, out var parsed));
        Assert.Equal(key, parsed);
    }

    [Fact]
    public void An_unknown_key_is_a_script_error_and_F11_asks_for_full_screen()
    {
        var (failure, runner) = Run("set int Tutorial 1", "load", "key F11");
        Assert.Null(failure);
        // No frames line follows the key, so the request has to reach the display before the
        // script returns.
        Assert.True(runner.Session!.World.Display.Fullscreen);
        (failure, _) = Run("load", "key Blorp");
        Assert.NotNull(failure);
        Assert.Contains("not 'Blorp'", failure);
    }
}
