/*
 * Covers the prestige reset: what the panel promises, what the wipe keeps, and when the HUD button
 * appears. Start builds a session from a seeded in-memory store under a frozen clock. A reset is
 * InitPrestige followed by one Step, and the tests read Refs and the store only after that step.
 * The bonus in these cases is 0.04 per built booth, with a single booth adding nothing.
 */
using System.Globalization;
using TollLane.Game.Core;
using TollLane.Game.Progression;
using TollLane.Game.Rewards;
using TollLane.Platform.Services;
using TollLane.Platform.Storage;

namespace TollLane.Tests.Progression;

public class PrestigeTests
{
    /// <summary>
    /// Both the session's clock and the saved quit time derive from this one instant, so the hour
    /// of absence is the same on each run.
    /// </summary>
    static readonly DateTime Now = new(2025, 6, 1, 12, 0, 0, DateTimeKind.Local);

    /// A finished tutorial with the first <paramref name="booths"/> booths built, options on, money in
    /// the wallet and a quit time an hour ago, so a start without a wipe would pay offline earnings.
    static GameSession Start(int booths, float multiplier = 1f)
    {
        var store = KeyValueStore.InMemory();
        store.SetInt(SaveKeys.Tutorial, 1);
        store.SetInt(SaveKeys.Sound, 1);
        store.SetInt(SaveKeys.Haptic, 1);
        store.SetFloat(SaveKeys.Cash, 5000f);
        store.SetInt(SaveKeys.Level, 3);
        store.SetInt(SaveKeys.Diamonds, 37);
        store.SetFloat(SaveKeys.PrestigeMultiplier, multiplier);
        // Booths are built from the first one up without gaps; passing 0 leaves an empty highway.
        for (int i = 0; i < booths; i++) store.SetInt(SaveKeys.Toll(i), 1);
        store.SetString(SaveKeys.SysString, Inactivity.Encode(Now.AddHours(-1)));
        var s = new GameSession(store, clock: new LocalClock(() => Now));
        s.Load();
        return s;
    }

    /// <summary>
    /// Formats expected numbers for comparison with the panel's texts: seven significant digits
    /// hide float noise in sums such as 1.2 + 0.4, and the current culture decides the decimal
    /// separator.
    /// </summary>
    static string G(float v) => v.ToString("G7", CultureInfo.CurrentCulture);

    /// <summary>
    /// Five booths add 5 * 0.04 = 0.2. The factor is 1 + add and ignores the multiplier already
    /// held, whereas the after-reset text adds the bonus to it: ten booths at 1.2 show x1.4 as the
    /// factor and x1.6 after the reset.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, 0f, 1f)]
    [InlineData(2, 1f, 0.08f, 1.08f)]
    [InlineData(5, 1f, 0.2f, 1.2f)]
    [InlineData(10, 1.2f, 0.4f, 1.4f)]
    public void The_panel_shows_what_a_reset_with_this_many_booths_adds(int booths, float multiplier, float add, float factor)
    {
        var s = Start(booths, multiplier);
        var p = s.Refs.Prestige;
        Assert.Equal(add, p.AddMultiplier, 5);
        Assert.Equal("x" + G(factor), p.nextMultiplier!.Text);
        Assert.Equal("Prestige Multiplier after reset: x" + G(multiplier + add), p.afterreset!.Text);
        Assert.Equal("Restart the game with x" + G(add + 1f) + " tips on all Tolls. Your Diamonds are saved.\n" + PrestigeManager.Wiped, p.introduction!.Text);
    }

    [Fact]
    public void The_panel_texts_follow_a_new_unlock()
    {
        var s = Start(4);
        // Enough money for the fifth booth, whose unlock raises the bonus from 0.16 to 0.2 without
        // a reload.
        s.Refs.Wallet.AddCash(1e9f, false);
        s.Refs.Booths.TollBoothes[4].UNLOCK();
        Assert.Equal("x" + G(1.2f), s.Refs.Prestige.nextMultiplier!.Text);
    }

    [Fact]
    public void A_reset_keeps_only_the_diamonds_and_the_multiplier_and_reloads_without_tutorial_or_offline_pay()
    {
        var s = Start(5);
        // Spending 2 of the 37 diamonds first shows that the reset keeps the current balance, 35,
        // and not the one loaded at the start.
        s.Refs.Diamonds.SpendDiamond(2);
        s.Refs.Prestige.InitPrestige();
        s.Step();
        // Taken after the step so that the checks look at the session as the reset left it.
        var r = s.Refs;
        var store = s.World.Store;
        Assert.Equal(1.2f, store.GetFloat(SaveKeys.PrestigeMultiplier), 5);
        Assert.Equal(1.2f, r.Prestige.PrestigeMultiplier, 5);
        Assert.Equal(35, store.GetInt(SaveKeys.Diamonds));
        Assert.Equal(35, r.Diamonds.Diamonds);
        Assert.Equal(1, store.GetInt(SaveKeys.Tutorial));
        Assert.False(r.Tutorial.Running);
        Assert.Equal(0f, r.Wallet.PlayerCashAmount);
        Assert.Equal(0, store.GetInt(SaveKeys.Level));
        Assert.Empty(r.Booths.UnlockTollBoothes);
        Assert.False(store.HasKey(SaveKeys.Toll(1)));
        // The quit time went with the wipe: nothing was earned "offline".
        Assert.False(r.WelcomeBack.IsShown);
        Assert.Equal(0f, r.Inactivity.CashToGive);
        // The options' keys are gone while the tutorial reads as done: both are off.
        Assert.False(s.World.Haptics.Enabled);
        Assert.False(r.Options.soundToggle!.IsOn);
        Assert.False(r.Options.hapticToggle!.IsOn);
        // The new multiplier scales the first booth's toll.
        Assert.Equal(r.Booths.TollBoothes[0].GetInitialCaseBase(), Start(0, 1.2f).Refs.Booths.TollBoothes[0].GetInitialCaseBase());
        // The line above compares with a fresh start at 1.2; this one ties the same toll to the
        // plain 1x toll, so the multiplier must really scale it.
        Assert.Equal(1.2f * Start(0).Refs.Booths.TollBoothes[0].GetInitialCaseBase(), r.Booths.TollBoothes[0].GetInitialCaseBase(), 3);
    }

    [Fact]
    public void A_reset_with_one_booth_changes_nothing_and_a_second_reset_with_ten_booths_reaches_1_6()
    {
        // One booth adds 0, so the multiplier stays at 1 even though the reset runs.
        var s = Start(1);
        s.Refs.Prestige.InitPrestige();
        s.Step();
        Assert.Equal(1f, s.World.Store.GetFloat(SaveKeys.PrestigeMultiplier));

        s = Start(5);
        s.Refs.Prestige.InitPrestige();
        s.Step();
        // The first reset left 1.2 and no booths. Ten are written straight into the store and take
        // effect through Reload; their 0.4 is added to the 1.2, giving 1.6, not multiplied.
        for (int i = 0; i < 10; i++) s.World.Store.SetInt(SaveKeys.Toll(i), 1);
        s.Reload();
        s.Refs.Prestige.InitPrestige();
        s.Step();
        Assert.Equal(1.6f, s.World.Store.GetFloat(SaveKeys.PrestigeMultiplier), 5);
        // No booth is left after the reset, so another one would add nothing.
        Assert.Equal("x" + G(1f), s.Refs.Prestige.nextMultiplier!.Text);
    }

    [Fact]
    public void The_hud_button_shows_once_a_second_booth_is_unlocked()
    {
        var s = Start(1);
        s.Step();
        var button = s.Refs.Names["PrestigeButton"];
        Assert.False(button.ActiveSelf);
        s.Refs.Wallet.AddCash(1e6f, false);
        s.Refs.Booths.TollBoothes[1].UNLOCK();
        // The button is checked only after a step, both while hidden and once the second booth
        // stands.
        s.Step();
        Assert.True(button.ActiveSelf);
    }
}
