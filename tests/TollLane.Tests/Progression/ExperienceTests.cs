/*
 * Checks how experience builds up to a level: the threshold, the pending state once it is reached,
 * and the two ways of collecting the reward. Tests seed a save through GameFixture, then follow
 * the player's path: AddExperience until a level is pending, the header's level-up button to open
 * the panel, and a collection that pays the wallet and raises the level. That order matters,
 * because the level and the cash change only at the collection.
 */
using TollLane.Game.Core;
using TollLane.Tests.Core;

namespace TollLane.Tests.Progression;

public class ExperienceTests
{
    [Fact]
    public void With_no_booth_the_threshold_is_600_times_tips_and_prestige()
    {
        // The tips factor is read from the running game, so the test fixes the formula and not the
        // upgrade's own numbers.
        var g = new GameFixture(s => { s.SetFloat(SaveKeys.PrestigeMultiplier, 2f); s.SetInt("GlobalUpgradeTips", 2); });
        float tips = g.Refs.GameManager.tipsUpgrade!.UpgradeValue;
        Assert.Equal(600f * tips * 2f, g.Refs.Experience.ExperienceNeededAmount, 2);
    }

    [Fact]
    public void With_booths_the_threshold_is_700_times_the_best_average_cash()
    {
        var g = new GameFixture(s => { s.SetInt(SaveKeys.Toll(0), 1); s.SetInt(SaveKeys.Toll(1), 1); s.SetInt(SaveKeys.TollLevel(0), 20); });
        // Booth 1 is taken as the best even though booth 0 stands at level 20, so the higher level
        // alone doesn't decide which average counts.
        float best = g.Refs.Booths.TollBoothes[1].GetAverageCash();
        Assert.Equal(best * 700f, g.Refs.Experience.ExperienceNeededAmount, 1);
    }

    [Fact]
    public void Once_pending_experience_is_ignored_and_one_double_tap_opens_once()
    {
        var g = new GameFixture();
        var xp = g.Refs.Experience;
        // One short of the threshold of 600. The next 50 bring the amount to 649, and the surplus
        // is kept, not cut to 600.
        xp.AddExperience(599f);
        Assert.False(xp.LevelPendingValidation);
        Assert.False(g.Refs.Header.levelUpButton!.ActiveSelf);
        xp.AddExperience(50f);
        Assert.True(xp.LevelPendingValidation);
        Assert.True(g.Refs.Header.levelUpButton.ActiveSelf);
        Assert.Equal(649f, xp.ExperienceAmount);
        // While a level waits to be collected, further experience is dropped and the amount stays
        // at 649.
        xp.AddExperience(100f);
        Assert.Equal(649f, xp.ExperienceAmount);
        int heavy = g.World.Haptics.HeavyCount;
        g.Refs.Header.ClickLevelUp();
        // The second tap finds the panel already open, so the haptic count goes up by one, not
        // two.
        g.Refs.Header.ClickLevelUp();
        Assert.Equal(heavy + 1, g.World.Haptics.HeavyCount);
        Assert.True(xp.RewardPanelIsOpen);
    }

    [Fact]
    public void Plain_collection_pays_the_reward_and_raises_the_level()
    {
        var g = new GameFixture(s => s.SetInt(SaveKeys.Toll(0), 1));
        var xp = g.Refs.Experience;
        xp.AddExperience(xp.ExperienceNeededAmount);
        g.Refs.Header.ClickLevelUp();
        float reward = g.Refs.Booths.TollBoothes[0].GetActualCash() * 41f;
        Assert.Equal(reward, xp.CurrentReward);
        // The badge reads one above ExperienceLevel. It shows LVL 2 as soon as the panel opens and
        // still does after the collection sets the level to 1.
        Assert.Equal("LVL 2", g.Refs.Header.levelNumber!.Text);
        Assert.Equal(g.Refs.LevelUpPanel.rewardCountText!.Text, TollLane.Game.Core.UnitConversion.CashUnit(reward) + " is enough");
        g.Refs.LevelUpPanel.ClickSkipCollect();
        Assert.Equal(1, xp.ExperienceLevel);
        Assert.Equal(1, g.Store.GetInt(SaveKeys.Level));
        Assert.Equal(0f, g.Store.GetFloat(SaveKeys.XP));
        Assert.False(xp.LevelPendingValidation);
        Assert.False(g.Refs.Header.levelUpButton!.ActiveSelf);
        // The expected cash is rounded to cents in double with ties to even and only then cast to
        // float; other rounding could miss this exact comparison.
        Assert.Equal((float)(Math.Round(reward * 100.0, MidpointRounding.ToEven) / 100.0), g.Refs.Wallet.PlayerCashAmount);
        Assert.Equal("LVL 2", g.Refs.Header.levelNumber.Text);
        Assert.Equal(1, g.Refs.Wallet.MyCoinAttraction!.Bursts);
    }

    [Fact]
    public void Collection_by_reward_pays_five_times_and_the_video_button_does_nothing_without_a_video()
    {
        var g = new GameFixture(s => s.SetInt(SaveKeys.Toll(0), 1));
        var xp = g.Refs.Experience;
        xp.AddExperience(xp.ExperienceNeededAmount);
        g.Refs.Header.ClickLevelUp();
        float reward = xp.CurrentReward;
        // Without a video the button must leave the panel open and the wallet at 0, so the reward
        // is still there for the call below to pay five times.
        g.Refs.LevelUpPanel.ClickAd();
        Assert.True(xp.RewardPanelIsOpen);
        Assert.Equal(0f, g.Refs.Wallet.PlayerCashAmount);
        xp.CollectByReward(5);
        Assert.Equal(reward * 5f, g.Refs.Wallet.PlayerCashAmount, 1);
        Assert.Equal(1, xp.ExperienceLevel);
    }

    [Fact]
    public void A_saved_amount_that_is_already_enough_is_pending_at_load()
    {
        // With no booth the threshold is 600, so 700 is enough, and no AddExperience call is
        // needed to set the pending state.
        var g = new GameFixture(s => s.SetFloat(SaveKeys.XP, 700f));
        Assert.True(g.Refs.Experience.LevelPendingValidation);
        Assert.True(g.Refs.Header.levelUpButton!.ActiveSelf);
    }
}
