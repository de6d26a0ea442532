/*
 * Plays the ambulance and prestige features from start to end through script commands, on an
 * in-memory store. The first test calls Run several times on one runner with quitAtEnd false, so
 * the session stays alive and each batch goes on where the last one stopped. Between batches it
 * reads the session's objects directly to choose the next command or check a result. The order
 * matters: the ambulance must stand at a booth before it can be tapped, and the five booths must
 * be unlocked before the prestige.
 */
using TollLane.Game.Core;
using TollLane.Platform.Storage;
using TollLane.Scripting;

namespace TollLane.Tests.Headless;

public class AmbulancePrestigeScriptTests
{
    [Fact]
    public void An_ambulance_let_through_pays_x5_for_2_diamonds_then_a_prestige_with_5_booths_restarts_at_1_2()
    {
        var output = new StringWriter();
        var runner = new ScriptRunner(KeyValueStore.InMemory(), output);
        string[] lines =
        {
            "set int Tutorial 1", "set int Level 1", "set int diam 20",
            "set int Toll0 1", "set int Toll1 1", "set int Toll2 1", "set int Toll3 1", "set int Toll4 1",
            // Booths at their top level cash in fast enough for the ambulance to reach one in its countdown.
            "set int Toll0Level 20", "set int Toll1Level 20", "set int Toll2Level 20", "set int Toll3Level 20", "set int Toll4Level 20",
            "set float CameraPos 0",
            "load",
            "until AmbulancePanel 0 AmbulanceAtBooth == true 150",
        };
        var failure = runner.Run(lines, quitAtEnd: false);
        Assert.Null(failure);
        var refs = runner.Session!.Refs;
        // The ambulance may stand at any of the five booths: its edge button brings the camera there.
        var side = refs.AmbulancePanel.chronoIndicationRight!.ActiveInHierarchy ? "AmbulanceGoRight"
            : refs.AmbulancePanel.chronoIndicationLeft!.ActiveInHierarchy ? "AmbulanceGoLeft" : null;
        // With neither edge button showing, the ambulance is already in view and the camera stays
        // put.
        if (side != null) Assert.Null(runner.Run(new[] { "press " + side, "until MoveCamera 0 playerControl == true 10" }, quitAtEnd: false));
        float cash = refs.Wallet.PlayerCashAmount;
        Assert.Null(runner.Run(new[]
        {
            "tap ambulance",
            "until AmbulancePanel 0 IsOpen == true 2",
            "press AmbulanceDiamonds",
            "frames 2",
        }, quitAtEnd: false));
        Assert.Equal(18, refs.Diamonds.Diamonds);
        // The booths may earn more in the same frames, so this is a lower bound, and the 1 leaves
        // room for rounding.
        Assert.True(refs.Wallet.PlayerCashAmount >= cash + refs.AmbulancePanel.Current!.RewardCount * 5f - 1f);
        // Without this, a reward of 0 would let the check above pass with nothing paid.
        Assert.True(refs.AmbulancePanel.Current.RewardCount > 0f);

        Assert.Null(runner.Run(new[]
        {
            "wait 2",
            "press PrestigeButton",
            "wait 1",
            "press PrestigeReset",
            "frames 2",
            "print PrestigeManager 0 PrestigeMultiplier",
        }, quitAtEnd: false));
        Assert.Contains("VALUE 1.2", output.ToString());
        var store = runner.Session.World.Store;
        // The 18 diamonds left after paying 2 of 20 outlive the prestige, while cash and booths do
        // not.
        Assert.Equal(18, store.GetInt(SaveKeys.Diamonds));
        Assert.Equal(1.2f, store.GetFloat(SaveKeys.PrestigeMultiplier), 5);
        Assert.Equal(0f, runner.Session.Refs.Wallet.PlayerCashAmount);
        Assert.Empty(runner.Session.Refs.Booths.UnlockTollBoothes);
    }

    [Fact]
    public void Tap_ambulance_says_when_there_is_none_to_let_through()
    {
        var runner = new ScriptRunner(KeyValueStore.InMemory(), new StringWriter());
        var failure = runner.Run(new[] { "set int Tutorial 1", "set int Toll0 1", "load", "frames 2", "tap ambulance" }, quitAtEnd: false);
        // Each array entry counts as one script line, and the tap is the fifth.
        Assert.Equal("line 5: there is no ambulance on the road", failure);
    }
}
