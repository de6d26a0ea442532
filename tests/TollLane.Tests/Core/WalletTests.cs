/*
 * Checks how the wallet rounds, stores and shows cash, and what else a cash change sets off. Each
 * test builds its own GameFixture, whose optional callback fills the store before the game reads
 * it. Results are then read from the wallet, the store and the cash text, which must agree.
 */
using TollLane.Game.Core;

namespace TollLane.Tests.Core;

public class WalletTests
{
    /// <summary>
    /// 0.125 is an exact tie and goes to the even digit, 0.12. As a float, 1.005 lies just under
    /// the tie and gives 1.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 0.12f)]
    [InlineData(0.135f, 0.14f)]
    [InlineData(5.5f, 5.5f)]
    [InlineData(105.8f, 105.8f)]
    [InlineData(1.005f, 1f)]
    public void AddCash_credits_the_amount_rounded_to_two_decimals_and_saves_it(float amount, float credited)
    {
        var g = new GameFixture();
        g.Refs.Wallet.AddCash(amount, false);
        Assert.Equal(credited, g.Refs.Wallet.PlayerCashAmount);
        Assert.Equal(credited, g.Store.GetFloat(SaveKeys.Cash));
    }

    [Fact]
    public void Experience_comes_from_the_unrounded_amount()
    {
        var g = new GameFixture();
        g.Refs.Wallet.AddCash(0.125f, true);
        // 0.125 * 4.9 is 0.6125, while the credited 0.12 would give 0.588. The later call passes
        // false and adds no experience.
        Assert.Equal(0.125f * 4.9f, g.Refs.Experience.ExperienceAmount);
        g.Refs.Wallet.AddCash(10f, false);
        Assert.Equal(0.125f * 4.9f, g.Refs.Experience.ExperienceAmount);
    }

    [Fact]
    public void SpendCash_beyond_the_balance_changes_nothing_and_exactly_the_balance_leaves_zero()
    {
        var g = new GameFixture(s => s.SetFloat(SaveKeys.Cash, 50f));
        Assert.Equal("50", g.Refs.CashText.Text);
        g.Refs.Wallet.SpendCash(50.01f);
        Assert.Equal(50f, g.Refs.Wallet.PlayerCashAmount);
        Assert.Equal(50f, g.Store.GetFloat(SaveKeys.Cash));
        Assert.Equal("50", g.Refs.CashText.Text);
        g.Refs.Wallet.SpendCash(50f);
        Assert.Equal(0f, g.Refs.Wallet.PlayerCashAmount);
        Assert.Equal("0", g.Refs.CashText.Text);
    }

    [Fact]
    public void Loading_rewrites_the_stored_cash_and_shows_it_in_cash_text()
    {
        var g = new GameFixture(s => s.SetFloat(SaveKeys.Cash, 12345.67f));
        Assert.Equal(12345.67f, g.Store.GetFloat(SaveKeys.Cash));
        Assert.Equal(12345.67f, g.Refs.Wallet.PlayerCashAmount);
        // 12345.67 is shown in thousands with one decimal, using the decimal sign of the current
        // culture.
        Assert.Equal(12.3f.ToString(System.Globalization.CultureInfo.CurrentCulture) + "K", g.Refs.CashText.Text);
    }

    [Fact]
    public void Every_cash_change_refreshes_the_upgrades_from_the_store()
    {
        var g = new GameFixture();
        var speed = g.Refs.GameManager.speedCarUpgrade!;
        // Written behind the upgrade's back, so its level stays 0 until a cash change makes it
        // read the store again.
        g.Store.SetInt(speed.upgradeSaveString, 3);
        Assert.Equal(0, speed.UpgradeLevel);
        g.Refs.Wallet.AddCash(1f, false);
        Assert.Equal(3, speed.UpgradeLevel);
    }
}
