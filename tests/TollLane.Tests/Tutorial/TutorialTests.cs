/*
 * Plays the tutorial from a fresh save and checks each stage, its interruptions and what remains
 * afterwards. Most tests create a ScriptRunner over an in-memory store, run the Walk sections up
 * to a chosen step with WalkTo, then act through further script lines or directly on the objects
 * in Session.Refs. Run gives null when its lines succeed and a failure text otherwise, and
 * quitAtEnd: false keeps the session alive for the next call. The sections build on each other, so
 * they must run in order from "intro", which loads the game. Tests that need no script, such as
 * those of camera moves, use GameFixture instead.
 */
using System.Numerics;
using TollLane.Scripting;
using TollLane.Game.Camera;
using TollLane.Game.Core;
using TollLane.Platform.Storage;
using TollLane.Tests.Core;

namespace TollLane.Tests.Tutorial;

/// <summary>
/// In Walk, an "until" line names a type, an index, a member and the value to wait for, and ends
/// with the limit for the wait. Most sections end in such a wait, so that the next one starts from
/// a settled state; a new section needs the same, or a press may land while the camera or a panel
/// is still moving. The step names also serve as test cases through Steps, so adding a section adds
/// a quit case and a crash case.
/// </summary>
public class TutorialTests
{
    /// A fresh save played through the tutorial with the script's input commands only, in sections
    /// that tests can stop after.
    public static readonly (string step, string[] lines)[] Walk =
    {
        ("intro", new[] { "load", "until MoveCamera 0 TutorialMoveRunning == false 15" }),
        ("build", new[] { "press Unlock0", "until TollBooth 0 VehicleCashingIn == true 20" }),
        ("tapBooth", new[] { "tap booth 0", "until TouchManager 0 tutorialPart1Finished == true 2", "until MoveCamera 0 TutorialMoveRunning == false 5" }),
        ("tapRoad", Enumerable.Repeat("tap road 0", 12).Append("until VehicleManager 0 canSpawn == true 2").Append("until MoveCamera 0 TutorialMoveRunning == false 5").ToArray()),
        ("watch", new[] { "until TollBooth 0 tutoCashingInCount >= 5 120" }),
        ("save", new[] { "until TutorialManager 0 TopBlocker == TutorialBlocker3 300", "until MoveCamera 0 TutorialMoveRunning == false 5" }),
        ("openBooth", new[] { "press GoToUpgrade0", "until TutorialManager 0 TopBlocker == TutorialBlocker1 2" }),
        ("buyLevel", new[] { "press BoothUpgrade0", "until TollBooth 0 Level == 2 1" }),
        ("closePanel", new[] { "press BoothClose0", "until TutorialManager 0 TutoPart4_2Done == true 1" }),
        ("levelUp", new[] {
            "until TutorialManager 0 TopBlocker == TutorialBlocker4 1200", "press LevelUp",
            "until ExperienceManager 0 RewardPanelIsOpen == true 2", "press LevelUpCollect",
            "until ExperienceManager 0 RewardPanelIsOpen == false 2" }),
        ("unlockSecond", new[] {
            "until TutorialManager 0 TopBlocker == TutorialBlocker2 1800", "until MoveCamera 0 TutorialMoveRunning == false 5",
            "press Unlock1", "until TollBooth 1 Unlocked == true 1" }),
        ("openUpgrades", new[] {
            "until TutorialManager 0 TopBlocker == TutorialBlocker5 900", "until GameManager 0 GlobalPanelSettled == true 2",
            "press GlobalPanelHandle", "until TutorialManager 0 TopBlocker == TutorialBlocker6 1", "until GameManager 0 GlobalPanelSettled == true 2" }),
        ("buySpeed", new[] { "press Upgrade_speedCar", "until TutorialManager 0 Running == false 1" }),
    };

    /// <summary>
    /// Hands out the lines from the start up to and including the named step. As an iterator it
    /// does no work until it is enumerated, so a misspelt step throws only after all the lines of
    /// the walk have been handed out.
    /// </summary>
    static IEnumerable<string> WalkTo(string step)
    {
        foreach (var (name, lines) in Walk)
        {
            foreach (var l in lines) yield return l;
            if (name == step) yield break;
        }
        throw new ArgumentException("no step " + step);
    }

    /// <summary>
    /// The store is handed out so that a test can read what was saved or open a second runner on
    /// the same save, as after a crash.
    /// </summary>
    static ScriptRunner Runner(out KeyValueStore store, out StringWriter output)
    {
        store = KeyValueStore.InMemory();
        output = new StringWriter();
        return new ScriptRunner(store, output);
    }

    [Fact]
    public void A_fresh_save_walks_the_whole_tutorial_with_the_pointer_and_ends_in_normal_play()
    {
        var runner = Runner(out var store, out _);
        Assert.Null(runner.Run(Walk.SelectMany(w => w.lines), quitAtEnd: false));
        var r = runner.Session!.Refs;
        // A value of 1 under this key marks the tutorial as done; the launch tests below depend on
        // the same mark.
        Assert.Equal(1, store.GetInt(SaveKeys.Tutorial));
        Assert.True(r.Booths.TollBoothes[1].Unlocked);
        Assert.Equal(1, r.GameManager.speedCarUpgrade!.UpgradeLevel);
        // Normal play in the same session: nothing blocks, the camera and world touch are the player's.
        Assert.Null(r.Tutorial.TopBlocker);
        Assert.False(r.Tutorial.uiArrow1!.ActiveSelf);
        Assert.False(r.TutorialHint.Shown);
        Assert.True(r.Touch.canInteract);
        Assert.True(r.Touch.tutorialPart1Finished);
        Assert.True(r.Vehicles.canSpawn);
        Assert.True(r.GameManager.globalPanel!.ActiveSelf);
        // The commands go through the pointer, so they fail if anything of the tutorial still
        // covers the buttons. Control is waited for first because the camera may still be
        // finishing its last move.
        Assert.Null(runner.Run(new[] { "until MoveCamera 0 playerControl == true 3", "press Options", "press OptionsClose", "press GlobalPanelHandle" }, quitAtEnd: false));
    }

    [Fact]
    public void With_the_tutorial_done_nothing_of_it_runs_and_only_FinishTuto_acts()
    {
        var g = new GameFixture(s => s.SetInt(SaveKeys.Toll(0), 1));
        var t = g.Refs.Tutorial;
        g.Frames(2);
        Assert.Null(t.ActualWorldArrow);
        Assert.False(g.Refs.MoveCamera.TutorialMoveRunning);
        Assert.False(t.uiArrow1!.ActiveSelf);
        foreach (var b in new[] { t.tutorialBlocker1, t.tutorialBlocker2, t.tutorialBlocker3, t.tutorialBlocker4, t.tutorialBlocker5, t.tutorialBlocker6 })
            Assert.False(b!.ActiveSelf);
        // Game code may call these steps in normal play too, so each must do nothing once the
        // tutorial is done. The wait afterwards gives anything started with a delay time to show
        // itself.
        foreach (var op in new Action[] { t.START_TUTORIAL, t.TUTORIAL_PART_4_5, t.TUTORIAL_PART_4_FINISHED, t.TUTORIAL_PART_4_FINISHED2,
                     t.TUTORIAL_PART_5_FINISHED, t.TUTORIAL_PART_6, t.TUTORIAL_PART_6_FINISHED, t.TUTORIAL_PART_7 })
            op();
        g.Seconds(1.5f);
        Assert.Null(t.TopBlocker);
        Assert.False(g.Refs.Booths.TollBoothes[0].isTutorial);
        Assert.False(t.uiArrow1.ActiveSelf);
        Assert.False(t.TutoPart4_5Done || t.TutoPart4_Done || t.TutoPart4_2Done || t.TutoPart6Done);
        Assert.Null(t.ActualRoutine);
        Assert.False(g.Refs.TutorialHint.Shown);
        bool open = g.Refs.GameManager.IsOpen;
        t.FinishTuto();
        // FinishTuto is the exception: it still flips the global panel between open and closed,
        // whichever it was before.
        Assert.NotEqual(open, g.Refs.GameManager.IsOpen);
    }

    [Fact]
    public void The_first_car_waits_at_the_booth_until_it_is_tapped()
    {
        var runner = Runner(out var store, out _);
        // The car already stands at the booth when "build" ends; the extra wait shows that no cash
        // comes in without a tap.
        Assert.Null(runner.Run(WalkTo("build").Append("wait 10"), quitAtEnd: false));
        var r = runner.Session!.Refs;
        var booth = r.Booths.TollBoothes[0];
        Assert.True(booth.VehicleCashingIn);
        Assert.Equal(0f, r.Wallet.PlayerCashAmount);
        Assert.False(r.Touch.tutorialPart1Finished);
        Assert.Null(runner.Run(new[] { "tap booth 0", "frames 2" }, quitAtEnd: false));
        Assert.True(r.Wallet.PlayerCashAmount > 0f);
        Assert.False(booth.isTutorial);
        Assert.True(r.Touch.tutorialPart1Finished);
        // The arrow hanging under point2 shows that the tutorial has moved on to the road step.
        Assert.Equal(r.Tutorial.point2, r.Tutorial.ActualWorldArrow!.Transform.Parent);
    }

    [Fact]
    public void Taps_on_another_road_count_there_but_only_the_first_road_ends_the_step()
    {
        var runner = Runner(out _, out _);
        Assert.Null(runner.Run(WalkTo("tapBooth"), quitAtEnd: false));
        var r = runner.Session!.Refs;
        var t = r.Tutorial;
        // Passing true includes inactive children in the search, so the marker is found even while
        // it is hidden.
        var marker = t.point2!.GameObject.GetComponentInChildren<TollLane.Platform.Animation.Animator>(true)!;
        int before = marker.TriggerCount;
        // Blocker 2 keeps the player's taps on the first road; the road itself still counts any tap.
        var second = r.Booths.TollBoothes[1].road!;
        for (int i = 0; i < 12; i++) second.Triggered();
        Assert.Null(runner.Run(new[] { "frames 3" }, quitAtEnd: false));
        // Both roads trigger the same marker, but each keeps its own count. Twelve taps on the
        // second road therefore leave the first road's count at 0, and spawning stays off.
        Assert.Equal(12, second.TriggeredCount);
        Assert.Equal(before + 12, marker.TriggerCount);
        Assert.False(r.Vehicles.canSpawn);
        // Eleven taps stop one short of the limit, so that the hint reads 11/12 and spawning is
        // still off; the single tap after that ends the step.
        Assert.Null(runner.Run(Enumerable.Repeat("tap road 0", 11).Append("frames 3"), quitAtEnd: false));
        Assert.False(r.Vehicles.canSpawn);
        Assert.Equal("Tap the road to send more cars  11/12", r.TutorialHint.Text);
        Assert.Null(runner.Run(new[] { "tap road 0", "frames 2" }, quitAtEnd: false));
        Assert.True(r.Vehicles.canSpawn);
        Assert.Equal(t.point1, t.ActualWorldArrow!.Transform.Parent);
    }

    [Fact]
    public void A_blocked_element_cannot_be_pressed_and_the_error_names_what_is_in_the_way()
    {
        var runner = Runner(out _, out _);
        Assert.Null(runner.Run(WalkTo("save"), quitAtEnd: false));
        // Blocker 3 leaves only booth 0's gear: the options button is under the dimming.
        var failure = runner.Run(new[] { "press Options" }, quitAtEnd: false);
        Assert.NotNull(failure);
        Assert.Contains("'Options' is covered by 'TutorialBlocker3/Dim/", failure);
        Assert.False(runner.Session!.Refs.OptionsPanel.DrawLayer!.Enabled);
        // World taps outside the hole do not reach the world either: world touch is off in this step.
        Assert.False(runner.Session.Refs.Touch.canInteract);
    }

    [Fact]
    public void Opening_the_panel_a_second_time_hides_both_arrows_and_shows_nothing_new()
    {
        var runner = Runner(out _, out _);
        Assert.Null(runner.Run(WalkTo("openBooth"), quitAtEnd: false));
        var t = runner.Session!.Refs.Tutorial;
        Assert.True(t.uiArrow1!.ActiveSelf);
        Assert.True(t.tutorialBlocker1!.ActiveSelf);
        // Sets the opposite of what the first opening left behind: the blocker hidden and the
        // world arrow shown. The second call must then hide both arrows and must not bring the
        // blocker back.
        t.tutorialBlocker1.SetActive(false);
        t.ActualWorldArrow!.SetActive(true);
        t.TUTORIAL_PART_4_5();
        Assert.False(t.uiArrow1.ActiveSelf);
        Assert.False(t.ActualWorldArrow.ActiveSelf);
        Assert.False(t.tutorialBlocker1.ActiveSelf);
    }

    [Fact]
    public void The_purchase_does_not_count_while_a_level_up_waits_and_counts_once_that_is_collected()
    {
        var runner = Runner(out _, out _);
        Assert.Null(runner.Run(WalkTo("openBooth"), quitAtEnd: false));
        var r = runner.Session!.Refs;
        var t = r.Tutorial;
        // Far more experience than a level needs, so a level-up is certain to be waiting when the
        // purchase is made.
        r.Experience.AddExperience(1e6f);
        Assert.True(r.Experience.LevelPendingValidation);
        Assert.Null(runner.Run(new[] { "press BoothUpgrade0" }, quitAtEnd: false));
        // The purchase itself goes through, but the step is not marked as done while the level-up
        // waits, and blocker 1 stays up.
        Assert.False(t.TutoPart4_Done);
        Assert.True(t.tutorialBlocker1!.ActiveSelf);
        // The level-up stays reachable through blocker 1 beside the upgrade button, each through its
        // own hole: what lies between them, like the panel's close button, stays blocked.
        Assert.Null(runner.Run(new[] { "call CurrencyManager 0 AddCash 1000 false", "frames 2" }, quitAtEnd: false));
        var events = TollLane.Platform.UI.EventSystem.Of(runner.Session.World);
        Vector2 Centre(string name) => r.Names[name].GetComponent<TollLane.Platform.UI.RectTransform>()!.GetScaledRect().Center;
        // A raycast may hit a child of a button, such as its label, so the search climbs the
        // parents until it meets the named object or runs out.
        bool Reaches(string name)
        {
            for (var h = events.Raycast(Centre(name))?.Transform; h != null; h = h.Parent)
                if (h.GameObject == r.Names[name]) return true;
            return false;
        }
        Assert.True(Reaches("LevelUp"));
        Assert.True(Reaches("BoothUpgrade0"));
        Assert.StartsWith("Shade", events.Raycast(Centre("BoothClose0"))!.Name);
        // The point halfway between the two buttons must hit the shade. One large hole around both
        // would pass the two checks on the buttons but fail this one.
        Assert.StartsWith("Shade", events.Raycast((Centre("LevelUp") + Centre("BoothUpgrade0")) * 0.5f)!.Name);
        Assert.Null(runner.Run(new[] { "press LevelUp", "until ExperienceManager 0 RewardPanelIsOpen == true 2", "press LevelUpCollect",
            "until ExperienceManager 0 LevelPendingValidation == false 2", "frames 1" }, quitAtEnd: false));
        // The level bought before goes through now, without a second purchase.
        Assert.Equal(2, r.Booths.TollBoothes[0].Level);
        Assert.True(t.TutoPart4_Done);
        Assert.False(t.tutorialBlocker1.ActiveSelf);
        Assert.Equal(t.uiPoint2!.Transform, t.uiArrow1!.Transform.Parent);
    }

    [Fact]
    public void Closing_a_booth_panel_again_does_not_start_the_fifth_step_twice()
    {
        var runner = Runner(out _, out _);
        Assert.Null(runner.Run(WalkTo("closePanel"), quitAtEnd: false));
        var t = runner.Session!.Refs.Tutorial;
        var first = t.ActualRoutine;
        Assert.NotNull(first);
        t.TUTORIAL_PART_4_FINISHED2();
        // Comparing the routine object itself, not just its state, shows that the second close
        // neither restarted nor replaced the running step.
        Assert.Same(first, t.ActualRoutine);
    }

    [Fact]
    public void A_second_booth_unlocked_while_a_panel_is_open_gets_no_arrow()
    {
        var runner = Runner(out _, out _);
        Assert.Null(runner.Run(WalkTo("levelUp"), quitAtEnd: false));
        var r = runner.Session!.Refs;
        var t = r.Tutorial;
        var booth1 = r.Booths.TollBoothes[1];
        Assert.Null(runner.Run(new[] { "until MoveCamera 0 interactCrossTutorial == false 3" }, quitAtEnd: false));
        // The player opens booth 0's panel, then has the cash to unlock booth 1 and does so from elsewhere.
        r.Booths.TollBoothes[0].GO_TO_UPGRADE();
        // The amount covers the full price by itself, whatever the wallet already holds.
        r.Wallet.AddCash(booth1.UnlockPrice + 10f, false);
        // The flag on booth 1 shows that the step has noticed the cash; its routine is still
        // running because booth 0's panel is open.
        Assert.Null(runner.Run(new[] { "until TollBooth 1 isTutorial5 == true 2", "frames 5" }, quitAtEnd: false));
        Assert.False(t.ActualRoutine!.IsDone);
        // Called directly rather than pressed, since the open panel is in the way. The waiting
        // routine must see that the booth is already unlocked and end without pointing at it.
        booth1.UNLOCK();
        Assert.Null(runner.Run(new[] { "frames 3" }, quitAtEnd: false));
        Assert.True(t.ActualRoutine.IsDone);
        // The arrow may be active for some other reason, so only an active arrow under point3, the
        // unlock target, counts as a failure.
        Assert.False(t.ActualWorldArrow!.ActiveSelf && t.ActualWorldArrow.Transform.Parent == t.point3);
        Assert.False(t.tutorialBlocker2!.ActiveSelf);
    }

    /// <summary>
    /// Gives the lines of one section alone, for a test that has already reached the step before
    /// it; WalkTo would start again from "load".
    /// </summary>
    static string[] Lines(string step) => Walk.First(w => w.step == step).lines;

    [Fact]
    public void A_level_up_pending_at_the_first_purchase_leaves_nothing_behind_once_the_tutorial_ends()
    {
        var runner = Runner(out var store, out _);
        Assert.Null(runner.Run(WalkTo("openBooth"), quitAtEnd: false));
        var r = runner.Session!.Refs;
        var t = r.Tutorial;
        // Adds just enough to pass the threshold by 1: with 40 of 100 gathered it adds 61.
        r.Experience.AddExperience(r.Experience.ExperienceNeededAmount - r.Experience.ExperienceAmount + 1f);
        Assert.True(r.Experience.LevelPendingValidation);
        // The buyLevel and levelUp sections are left out, because here the level-up is collected
        // during the purchase step. The wait for TutoPart4_Done takes their place, and the
        // remaining sections follow in their usual order.
        Assert.Null(runner.Run(new[] { "press BoothUpgrade0", "press LevelUp", "until ExperienceManager 0 RewardPanelIsOpen == true 2",
            "press LevelUpCollect", "until TutorialManager 0 TutoPart4_Done == true 2" }
            .Concat(Lines("closePanel")).Concat(Lines("unlockSecond")).Concat(Lines("openUpgrades")).Concat(Lines("buySpeed")), quitAtEnd: false));
        Assert.Equal(1, store.GetInt(SaveKeys.Tutorial));
        // With the watch gone, no leftover routine can answer the next level-up with a blocker or
        // an arrow.
        Assert.Null(t.LevelUpWatch);
        // The next level-up of normal play is the player's own: no dimming, no arrow, no hint.
        r.Experience.AddExperience(r.Experience.ExperienceNeededAmount - r.Experience.ExperienceAmount + 1f);
        Assert.True(r.Experience.LevelPendingValidation);
        // A long wait, so that a delayed reaction to the pending level-up would have time to
        // appear.
        Assert.Null(runner.Run(new[] { "wait 300" }, quitAtEnd: false));
        Assert.Null(t.TopBlocker);
        Assert.False(t.tutorialBlocker4!.ActiveSelf);
        Assert.False(t.uiArrow1!.ActiveSelf);
        Assert.False(r.TutorialHint.Shown);
    }

    [Fact]
    public void Cash_spent_before_the_unlock_step_points_leaves_booth_taps_open_and_counts_up_to_the_price()
    {
        var runner = Runner(out _, out _);
        Assert.Null(runner.Run(WalkTo("levelUp"), quitAtEnd: false));
        var r = runner.Session!.Refs;
        var t = r.Tutorial;
        var booth0 = r.Booths.TollBoothes[0];
        var booth1 = r.Booths.TollBoothes[1];
        Assert.Null(runner.Run(new[] { "until MoveCamera 0 interactCrossTutorial == false 3" }, quitAtEnd: false));
        // Affordable while a panel is open, then spent there.
        booth0.GO_TO_UPGRADE();
        // Tops the wallet up to the price plus 1 whatever it holds; taking off a fifth of the
        // price then leaves it short. With a price of 100 that is 101, then 81.
        r.Wallet.AddCash(booth1.UnlockPrice - r.Wallet.PlayerCashAmount + 1f, false);
        Assert.Null(runner.Run(new[] { "until TollBooth 1 isTutorial5 == true 2" }, quitAtEnd: false));
        r.Wallet.AddCash(-(booth1.UnlockPrice * 0.2f), false);
        booth0.LEAVE_UPGRADE_MODE();
        // The step was started by cash that has since been spent, so on pointing at the booth it
        // has to switch to saving mode, where world taps stay open for the player to earn the
        // rest.
        Assert.Null(runner.Run(new[] { "until TutorialManager 0 TopBlocker == TutorialBlocker2 3", "until TutorialManager 0 SavingForUnlock == true 1", "frames 2" }, quitAtEnd: false));
        Assert.True(r.Touch.canInteract);
        var unlockText = TollLane.Game.Core.UnitConversion.CashUnit(booth1.UnlockPrice, TollLane.Game.Core.CashNotation.Letters, "");
        // The current amount depends on the cars cashed in so far, so only its shape is matched;
        // the price must be exact, and is escaped because it may hold characters such as a dot.
        Assert.Matches(@"^Save up: \S+ / " + System.Text.RegularExpressions.Regex.Escape(unlockText) + "$", r.TutorialHint.Text);
        float before = r.Wallet.PlayerCashAmount;
        Assert.Null(runner.Run(new[] { "until TollBooth 0 VehicleCashingIn == true 30", "tap booth 0", "frames 2" }, quitAtEnd: false));
        Assert.True(r.Wallet.PlayerCashAmount > before);
        // Once the price is there again, the step asks for the unlock alone.
        r.Wallet.AddCash(booth1.UnlockPrice, false);
        Assert.Null(runner.Run(new[] { "frames 2" }, quitAtEnd: false));
        Assert.False(t.SavingForUnlock);
        // Touch closes again as soon as the price is met, which leaves the unlock button as the
        // one thing to use.
        Assert.False(r.Touch.canInteract);
        Assert.Equal("Unlock the second booth", r.TutorialHint.Text);
        Assert.Null(runner.Run(new[] { "until MoveCamera 0 TutorialMoveRunning == false 5", "press Unlock1", "until TollBooth 1 Unlocked == true 1" }, quitAtEnd: false));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_road_steps_hint_never_lies_over_its_arrow(int width, int height)
    {
        var runner = Runner(out _, out _);
        Assert.Null(runner.Run(WalkTo("tapBooth"), quitAtEnd: false));
        var r = runner.Session!.Refs;
        var world = runner.Session.World;
        // Lays the screen out again for the size under test, one wide and one 4:3, because the
        // place of both the hint and the arrow on screen depends on it.
        new TollLane.Platform.UI.ScreenLayout().Apply(world, width, height, () => r.Camera);
        Assert.Null(runner.Run(new[] { "tap road 0", "frames 3" }, quitAtEnd: false));
        var hint = r.TutorialHint;
        var box = hint.box!.GetScaledRect();
        // The arrow's body from its tip up, on screen, in the hint's canvas units.
        var arrow = r.Tutorial.ActualWorldArrow!.Transform.Position;
        float scale = hint.box.GetComponentInParent<TollLane.Platform.UI.Canvas>()!.ScaleFactor;
        // The projection gives screen pixels while the hint's box is in canvas units; dividing by
        // the canvas scale makes them comparable. At a scale of 2, pixel 640 is unit 320.
        var tip = r.Camera.WorldToScreenPoint(arrow) / scale;
        var top = r.Camera.WorldToScreenPoint(arrow + new Vector3(0f, 3.8f, 0f)) / scale;
        Assert.True(hint.Shown);
        bool overX = box.X < tip.X + 20f && box.X + box.Width > tip.X - 20f;
        // Screen Y grows downwards, so the arrow's top has the smaller value. The rectangles
        // overlap only if they do so on both axes, and the arrow counts as 20 units wide to either
        // side of its tip.
        bool overY = box.Y < tip.Y && box.Y + box.Height > top.Y;
        Assert.False(overX && overY, $"the hint {box} covers the arrow from {top} to {tip}");
    }

    public static IEnumerable<object[]> Steps => Walk.Select(w => new object[] { w.step });

    [Theory]
    [MemberData(nameof(Steps))]
    public void Quitting_in_any_step_starts_the_next_launch_in_normal_play(string step)
    {
        var runner = Runner(out var store, out _);
        // Quitting writes the done mark even in the middle of a step, so the load that follows in
        // the same runner starts without the tutorial.
        Assert.Null(runner.Run(WalkTo(step).Append("quit").Append("load").Append("frames 2"), quitAtEnd: false));
        Assert.Equal(1, store.GetInt(SaveKeys.Tutorial));
        var r = runner.Session!.Refs;
        Assert.True(r.Vehicles.canSpawn);
        Assert.True(r.GameManager.globalPanel!.ActiveSelf);
        Assert.False(r.MoveCamera.TutorialMoveRunning);
        Assert.Null(r.Tutorial.ActualWorldArrow);
        Assert.Null(r.Tutorial.TopBlocker);
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_launch_after_a_crash_in_any_step_is_playable(string step)
    {
        var runner = Runner(out var store, out _);
        Assert.Null(runner.Run(WalkTo(step), quitAtEnd: false));
        // Read before the second launch, which may itself write the mark. After the last section
        // the mark is already 1, so no cut-off message is expected then.
        bool cutOff = store.GetInt(SaveKeys.Tutorial) != 1;
        // Killed: no quit; the next launch opens the same store.
        var next = new ScriptRunner(store, new StringWriter());
        Assert.Null(next.Run(new[] { "load", "frames 2" }, quitAtEnd: false));
        var r = next.Session!.Refs;
        // Two outcomes are right. Without a first booth there is nothing to play with, so the
        // tutorial restarts; with one, the launch marks the tutorial as done and goes to normal
        // play.
        if (!r.Booths.TollBoothes[0].Unlocked)
        {
            // Killed before anything was built: the tutorial starts again, and can be finished.
            Assert.True(r.Tutorial.Running);
            // Skips only the first line, "load", since this runner has already loaded the game;
            // the rest of the intro still has to be waited for.
            Assert.Null(next.Run(Walk.SelectMany(w => w.lines).Skip(1), quitAtEnd: false));
            Assert.Equal(1, store.GetInt(SaveKeys.Tutorial));
            return;
        }
        Assert.Equal(1, store.GetInt(SaveKeys.Tutorial));
        Assert.True(r.Vehicles.canSpawn);
        Assert.True(r.Touch.canInteract);
        Assert.True(r.Touch.tutorialPart1Finished);
        Assert.True(r.GameManager.globalPanel!.ActiveSelf);
        Assert.False(r.MoveCamera.TutorialMoveRunning);
        Assert.False(r.TutorialHint.Shown);
        Assert.Null(r.Tutorial.ActualWorldArrow);
        Assert.Null(r.Tutorial.TopBlocker);
        Assert.Equal(cutOff, next.Session.World.Log.InfoLines.Any(l => l.Contains("tutorial was cut off")));
        Assert.Null(next.Run(new[] { "until MoveCamera 0 playerControl == true 3", "press GlobalPanelHandle", "tap road 0" }, quitAtEnd: false));
    }

    [Fact]
    public void A_glide_lands_on_its_target_and_a_new_move_takes_over_without_a_jump()
    {
        var g = new GameFixture(s => s.SetInt(SaveKeys.Toll(0), 1));
        var cam = g.Refs.MoveCamera;
        cam.tutorialPart4Move = new CameraFlight().Glide(new Vector3(3f, 12.9f, -9f), 11f, 1f, 1f);
        cam.tutorialPart5Move = new CameraFlight().Glide(new Vector3(40f, 12.9f, -14.5f), 20f, 1f, 1f);
        cam.TutorialPart4();
        Assert.False(cam.playerControl);
        g.Seconds(1f);
        g.Frames(3);
        // Equality is exact, so the glide has to set its target at the end and not merely come
        // close to it.
        Assert.Equal(new Vector3(3f, 12.9f, -9f), cam.Transform.Position);
        Assert.Equal(11f, cam.Cam!.OrthographicSize);
        Assert.False(cam.TutorialMoveRunning);

        cam.TutorialPart5();
        // Ten frames leave the second glide under way, so the next move has to interrupt it.
        g.Frames(10);
        var mid = cam.Transform.Position;
        float size = cam.Cam.OrthographicSize;
        cam.TutorialPart4();
        g.Frames(1);
        // One frame of the new glide moves a little from where the old one left the camera, not from its start.
        Assert.True(Vector3.Distance(mid, cam.Transform.Position) < 1.5f);
        Assert.True(MathF.Abs(size - cam.Cam.OrthographicSize) < 0.5f);
        g.Seconds(1.1f);
        Assert.Equal(new Vector3(3f, 12.9f, -9f), cam.Transform.Position);
    }

    [Fact]
    public void Framing_the_second_booth_with_a_panel_open_only_gives_control_back()
    {
        var g = new GameFixture(s => s.SetInt(SaveKeys.Toll(0), 1));
        var cam = g.Refs.MoveCamera;
        cam.GoToUpgradeUI(g.Refs.Booths.TollBoothes[0].upgradeCamTransform!, 8f);
        g.Seconds(1.1f);
        var held = cam.Transform.Position;
        cam.TUTORIAL_UPGRADE_SECOND_STATION();
        // While the booth panel holds the camera, the call returns control at once and starts no
        // move, so the position is still the same a second later.
        Assert.True(cam.playerControl);
        g.Seconds(1.1f);
        Assert.Equal(held, cam.Transform.Position);
        cam.LeaveUpgradeUI();
        g.Seconds(0.6f);
        // With the panel left and its camera move over, the same call now flies: it takes control
        // away for the glide and gives it back at the end.
        cam.TUTORIAL_UPGRADE_SECOND_STATION();
        Assert.False(cam.playerControl);
        g.Seconds(1.1f);
        Assert.True(cam.playerControl);
    }

    [Fact]
    public void The_intro_flies_from_far_along_the_highway_onto_the_first_booth()
    {
        // No booth is unlocked and the tutorial is not marked as done, so the fixture itself
        // starts the intro.
        var g = new GameFixture(tutorialDone: false);
        var cam = g.Refs.MoveCamera;
        Assert.True(cam.Transform.Position.X > 200f);
        Assert.False(cam.playerControl);
        g.Seconds(12f);
        Assert.False(cam.TutorialMoveRunning);
        // The end is read from the flight's last step, so the test still holds if the route is
        // changed.
        var end = cam.tutorialPart0Move!.steps[^1].target;
        Assert.Equal(end, cam.Transform.Position);
        Assert.Equal(g.Refs.Tutorial.point0, g.Refs.Tutorial.ActualWorldArrow!.Transform.Parent);
        Assert.Equal("Build your first toll booth: it's free!", g.Refs.TutorialHint.Text);
    }
}
