/*
 * Checks which object a tap reaches: a booth, a road, the interface or a volume standing in front.
 * Most tests play script lines through a ScriptRunner, whose session stays alive between runs
 * because quitAtEnd is false, so later lines and direct changes act on the same game. The heavy
 * haptic count stands for a booth having been cashed in, and a road's speedMultiplicator for its
 * tap having worked.
 */
using System.Numerics;
using TollLane.Scripting;
using TollLane.Game.Core;
using TollLane.Platform.Storage;
using TollLane.Tests.Core;

namespace TollLane.Tests.Camera;

/// <summary>
/// Where a tap must be swallowed, the same point is tapped again with the obstacle gone; without
/// that second tap, a miss would pass as a swallowed tap.
/// </summary>
public class TouchTests
{
    [Fact]
    public void A_tap_on_an_unlocked_booth_cashes_in_and_a_locked_booth_ignores_it()
    {
        var runner = new ScriptRunner(KeyValueStore.InMemory(), new StringWriter());
        // Only Toll0 is set, so booth 1 is locked. A null result means the script ran through, so
        // the zero count below comes from the lock and not from a line that failed.
        Assert.Null(runner.Run(new[] { "set int Tutorial 1", "set int haptic 1", "set int Toll0 1", "load", "tap booth 1" }, quitAtEnd: false));
        Assert.Equal(0, runner.Session!.World.Haptics.HeavyCount);
        Assert.Null(runner.Run(new[] { "tap booth 0" }, quitAtEnd: false));
        Assert.Equal(1, runner.Session.World.Haptics.HeavyCount);
    }

    [Fact]
    public void Road_taps_are_ignored_until_the_tutorial_first_step_is_done_but_booth_taps_are_not()
    {
        var runner = new ScriptRunner(KeyValueStore.InMemory(), new StringWriter());
        // The Tutorial key is left unset here, so the tutorial runs. Each until line waits for the
        // camera move to end, as a tap during it would be aimed from a moving view.
        Assert.Null(runner.Run(new[] { "set int Toll0 1", "load", "until MoveCamera 0 TutorialMoveRunning == false 15",
            // The intro ends close on the booth; the normal view shows its road.
            "call MoveCamera 0 TutorialPart3", "until MoveCamera 0 TutorialMoveRunning == false 5", "tap road 0", "tap booth 0" }, quitAtEnd: false));
        var r = runner.Session!.Refs;
        Assert.Equal(1f, r.Booths.TollBoothes[0].road!.speedMultiplicator);
        Assert.Equal(1, runner.Session.World.Haptics.HeavyCount);
        // Setting the flag by hand opens road taps without playing the step; the same tap that
        // left the multiplier at 1 must now raise it.
        r.Touch.tutorialPart1Finished = true;
        Assert.Null(runner.Run(new[] { "tap road 0" }, quitAtEnd: false));
        Assert.True(r.Booths.TollBoothes[0].road!.speedMultiplicator > 1f);
    }

    [Fact]
    public void A_touch_over_the_interface_never_reaches_the_world()
    {
        var runner = new ScriptRunner(KeyValueStore.InMemory(), new StringWriter());
        Assert.Null(runner.Run(new[] { "set int Tutorial 1", "set int haptic 1", "set int Toll0 1", "load" }, quitAtEnd: false));
        var r = runner.Session!.Refs;
        r.Vehicles.canSpawn = false;
        // Put the cash counter right over booth 0's touch volume, then touch there.
        var cam = r.Camera;
        // Aims 2.5 units above the booth's origin, inside its touch volume.
        var boothCentre = cam.WorldToScreenPoint(r.Booths.TollBoothes[0].Transform.Position + new Vector3(0, 2.5f, 0));
        var counter = r.CashText.GameObject.Transform.Parent!.GameObject.GetComponent<TollLane.Platform.UI.RectTransform>()!;
        var rect = counter.GetRect();
        // Shifts the counter by the distance between its centre and the booth's screen point,
        // which puts the two centres on top of each other.
        counter.AnchoredPosition += new Vector2(boothCentre.X - rect.Center.X, boothCentre.Y - rect.Center.Y);
        // The counter has to be a raycast target to catch the touch at all.
        counter.GameObject.GetComponent<TollLane.Platform.UI.UIImage>()!.RaycastTarget = true;
        ScriptInput.Tap(runner, new Vector2(boothCentre.X, boothCentre.Y));
        Assert.Equal(0, runner.Session.World.Haptics.HeavyCount);
        // With the counter inactive, the same touch reaches the booth and the count goes from 0 to
        // 1.
        counter.GameObject.SetActive(false);
        ScriptInput.Tap(runner, new Vector2(boothCentre.X, boothCentre.Y));
        Assert.Equal(1, runner.Session.World.Haptics.HeavyCount);
    }

    [Fact]
    public void Only_the_nearest_hit_counts()
    {
        var g = new GameFixture(s => s.SetInt(SaveKeys.Toll(0), 1));
        var booth = g.Refs.Booths.TollBoothes[0];
        // A volume with another tag in front of the booth swallows the tap.
        var blocker = TollLane.Game.Scene.Shapes.Volume(g.World, "Sign", "Untagged", booth.Transform, new Vector3(0, 2.5f, -6f), new Vector3(10, 10, 1));
        var p = g.Refs.Camera.WorldToScreenPoint(booth.Transform.Position + new Vector3(0, 2.5f, 0));
        // Calls Tap directly with a screen point, so no input frame is involved. The blocker has
        // no handling of its own, and the tap must not pass through it to the booth behind.
        g.Refs.Touch.Tap(new Vector2(p.X, p.Y));
        Assert.Equal(0, g.World.Haptics.HeavyCount);
        blocker.GameObject.SetActive(false);
        g.Refs.Touch.Tap(new Vector2(p.X, p.Y));
        Assert.Equal(1, g.World.Haptics.HeavyCount);
    }
}
