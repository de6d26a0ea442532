/*
 * Checks the global panel, the pause clock, the affordability arrow and the full wipe on a loaded
 * game. Each test builds its own GameFixture, so no game state passes from one to another. The
 * panel tests read the animator's last trigger beside the manager's flags. The clock tests count
 * fixed steps, 60 to the second, which go on running while TimeScale is 0.
 */
using TollLane.Game.Core;
using TollLane.Platform.Animation;

namespace TollLane.Tests.Core;

public class GameManagerTests
{
    /// <summary>
    /// The animator sits on the panel object itself, and the default fixture has the tutorial
    /// finished, so the panel is active here.
    /// </summary>
    static (GameManager gm, Animator anim) Panel()
    {
        var g = new GameFixture();
        var gm = g.Refs.GameManager;
        return (gm, gm.globalPanel!.GetComponent<Animator>()!);
    }

    // Each row: operations applied in order, then the last trigger fired and the flags isOpen, wasOpen, isHide.
    [Theory]
    [InlineData("roll", "open", true, false, false)]
    [InlineData("roll roll", "close", false, false, false)]
    [InlineData("roll hide", "openToHide", false, true, true)]
    [InlineData("hide", "closeToHide", false, false, true)]
    [InlineData("roll hide unhide", "unHideOpen", true, true, false)]
    [InlineData("hide unhide", "unHideClose", false, false, false)]
    [InlineData("unhide", "unHideClose", false, false, false)]
    [InlineData("roll hide hide unhide", "unHideOpen", true, true, false)]
    public void Global_panel_states(string ops, string trigger, bool isOpen, bool wasOpen, bool isHide)
    {
        var (gm, anim) = Panel();
        foreach (var op in ops.Split(' '))
        {
            // Words other than roll and hide fall through to unhide, so a new operation needs its
            // own branch.
            if (op == "roll") gm.ROLL_GLOBAL_PANEL();
            else if (op == "hide") gm.HideGlobalPanel();
            else gm.UnHideGlobalPanel();
        }
        Assert.Equal(trigger, anim.LastTrigger);
        // In "roll hide hide unhide" the first hide leaves isOpen false and wasOpen true. A second
        // hide that copied isOpen again would set wasOpen to false, and the unhide would end
        // closed.
        Assert.Equal((isOpen, wasOpen, isHide), (gm.IsOpen, gm.WasOpen, gm.IsHide));
    }

    [Fact]
    public void A_second_hide_fires_nothing()
    {
        var (gm, anim) = Panel();
        gm.HideGlobalPanel();
        // LastTrigger alone could not tell: a repeated closeToHide would leave it the same, so the
        // firings are counted.
        int fired = anim.TriggerCount;
        gm.HideGlobalPanel();
        Assert.Equal(fired, anim.TriggerCount);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_global_panel_shows_only_once_the_tutorial_is_finished(int tutorial, bool shown)
    {
        // With tutorialDone false the fixture writes no finished tutorial of its own, and the
        // row's value is in the store before the game loads.
        var g = new GameFixture(s => s.SetInt(SaveKeys.Tutorial, tutorial), tutorialDone: false);
        Assert.Equal(shown, g.Refs.GameManager.globalPanel!.ActiveSelf);
    }

    [Fact]
    public void Pause_freezes_the_clock_and_resume_waits_half_a_second_of_real_time()
    {
        var g = new GameFixture();
        g.Session.Pause(true);
        Assert.Equal(0f, g.World.Clock.TimeScale);
        // Steps taken while paused do not shorten the wait, which runs from the resume.
        g.Frames(10);
        g.Session.Pause(false);
        // Half a second is 30 steps: after 29 the clock still stands, and the 30th starts it.
        g.Frames(29);
        Assert.Equal(0f, g.World.Clock.TimeScale);
        g.Frames(1);
        Assert.Equal(1f, g.World.Clock.TimeScale);
    }

    [Fact]
    public void Pausing_again_during_the_wait_does_not_cancel_it()
    {
        var g = new GameFixture();
        g.Session.Pause(true);
        g.Session.Pause(false);
        g.Frames(10);
        g.Session.Pause(true);
        // 10 steps before the second pause and 20 after it make up the 30, so the clock runs
        // although the latest call was a pause.
        g.Frames(20);
        Assert.Equal(1f, g.World.Clock.TimeScale);
    }

    [Fact]
    public void A_second_resume_during_the_wait_does_not_start_it_again()
    {
        var g = new GameFixture();
        g.Session.Pause(true);
        g.Session.Pause(false);
        g.Frames(20);
        g.Session.Pause(false);
        // 20 and 10 steps complete the first wait; one begun anew at the second resume would end
        // only at step 50.
        g.Frames(10);
        Assert.Equal(1f, g.World.Clock.TimeScale);
    }

    [Fact]
    public void The_affordability_arrow_follows_the_cheapest_panel_upgrade()
    {
        var g = new GameFixture();
        var gm = g.Refs.GameManager;
        float cheapest = new[] { gm.speedCarUpgrade!, gm.trafficFlowUpgrade!, gm.tipsUpgrade! }.Min(u => u.UpgradePrice);
        Assert.False(gm.arrow!.ActiveSelf);
        // Exactly the lowest price is enough, and no step runs before the check, so the arrow
        // changes within the AddCash call.
        g.Refs.Wallet.AddCash(cheapest, false);
        Assert.True(gm.arrow.ActiveSelf);
    }

    [Fact]
    public void Delete_all_wipes_the_store_and_reloads_into_a_first_start()
    {
        var g = new GameFixture(s => { s.SetFloat(SaveKeys.Cash, 500f); s.SetInt("Toll0", 1); });
        // Kept from before the wipe, because g.Refs gives the reloaded scene's wallet afterwards.
        var oldWallet = g.Refs.Wallet;
        g.Refs.GameManager.DELETE_ALL_PLAYER_PREFS();
        g.Frames(1);
        Assert.False(oldWallet.IsAlive);
        Assert.Equal(0f, g.Refs.Wallet.PlayerCashAmount);
        Assert.False(g.Store.HasKey("Toll0"));
        // The fixture had saved 1 here; back at 0, the tutorial keeps the panel hidden, as the
        // last check shows.
        Assert.Equal(0, g.Store.GetInt(SaveKeys.Tutorial));
        Assert.Equal(1f, g.Store.GetFloat(SaveKeys.PrestigeMultiplier));
        Assert.False(g.Refs.GameManager.globalPanel!.ActiveSelf);
    }
}
