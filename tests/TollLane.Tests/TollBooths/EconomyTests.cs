/*
 * Checks the money formulas through a fully built game, where booths read their unlock and level
 * from the save and their constants from the highway data. Tests of the price and level curves
 * pass in Reference, so retuning the three constants it pins does not break them; the rest run on
 * the shipped data. TollEconomyTests covers the same arithmetic without a scene.
 */
using TollLane.Game.Core;
using TollLane.Tests.Core;

namespace TollLane.Tests.TollBooths;

public class EconomyTests
{
    // The curves' reference constants, so the formulas are checked apart from the shipped tuning.
    static TollLane.Game.Scene.HighwayData Reference()
    {
        var data = TollLane.Game.Scene.HighwayData.LoadEmbedded();
        data.TollsInformation.unlockPriceBase = 2100f;
        data.TollsInformation.unlockPriceIDMultiplicator = 5.1f;
        data.TollsInformation.localTollCashInSpeedLevelMultiplicator = 0.85f;
        return data;
    }

    [Theory]
    [InlineData(0, 1, 5.5f)]
    [InlineData(1, 1, 21f)]
    [InlineData(2, 1, 80f)]
    [InlineData(2, 3, 105.8f)]
    [InlineData(3, 1, 320f)]
    public void Toll_cash_per_car_by_booth_and_level(int booth, int level, float expected)
    {
        // At level 3, booth 2 takes 80 × 1.15 × 1.15 = 105.8. The last argument of the assertion
        // is a number of decimals, not a tolerance.
        var g = new GameFixture(s => { s.SetInt(SaveKeys.Toll(booth), 1); s.SetInt(SaveKeys.TollLevel(booth), level); });
        Assert.Equal(expected, g.Refs.Booths.TollBoothes[booth].GetActualCash(), 3);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 1100f)]
    [InlineData(2, 16065f)]
    [InlineData(3, 81931.5f)]
    [InlineData(4, 417850.6f)]
    public void Unlock_prices(int booth, float expected)
    {
        var g = new GameFixture(data: Reference());
        // From booth 2 on, each price is 5.1 times the one before: 16065 × 5.1 = 81931.5. Floats
        // near 417850 lie about 0.03 apart, hence the margin of 0.05.
        Assert.InRange(g.Refs.Booths.CalculateUnlockPrice(booth), expected - 0.05f, expected + 0.05f);
        Assert.Equal(g.Refs.Booths.CalculateUnlockPrice(booth), g.Refs.Booths.TollBoothes[booth].UnlockPrice);
    }

    [Theory]
    [InlineData(1, 1f, 1.1f)]
    [InlineData(5, 0.522006f, 1.923894f)]
    [InlineData(12, 0.167343f, 5.11763f)]
    public void Level_factors_of_booth_0(int level, float cashIn, float cash)
    {
        var g = new GameFixture(s => { s.SetInt(SaveKeys.Toll(0), 1); s.SetInt(SaveKeys.TollLevel(0), level); }, data: Reference());
        var b = g.Refs.Booths.TollBoothes[0];
        // Level 1 is the unscaled start, so level 5 has four steps: 0.85 to the fourth is
        // 0.522006, and the cash factor is 1.1 × 1.15 to the fourth.
        Assert.Equal(cashIn, b.CashInSpeedMultiplicator, 4);
        Assert.Equal(cash, b.CashMultiplicator, 2);
    }

    [Fact]
    public void The_prestige_multiplier_scales_the_level_one_cash()
    {
        var g = new GameFixture(s => { s.SetFloat(SaveKeys.PrestigeMultiplier, 3f); s.SetInt(SaveKeys.Toll(1), 1); });
        // 20 × 3 = 60. The booth's own 1.05 bonus belongs to the level factor and is not in
        // CashBase.
        Assert.Equal(60f, g.Refs.Booths.TollBoothes[1].CashBase);
    }

    [Fact]
    public void The_best_paying_unlocked_booth_is_found()
    {
        var g = new GameFixture(s => { s.SetInt(SaveKeys.Toll(0), 1); s.SetInt(SaveKeys.Toll(1), 1); s.SetInt(SaveKeys.TollLevel(0), 12); });
        // Booth 0 at level 12 takes about 25.59 and beats booth 1's 21, so the answer cannot come
        // from picking the highest booth.
        var best = g.World.Singleton<TollLane.Game.TollBooths.LevelManager>()!.GetHighMoneyTollBooth();
        Assert.Equal(g.Refs.Booths.TollBoothes[0].GetActualCash(), best);
    }

    [Fact]
    public void Only_the_value_one_counts_as_unlocked_in_the_registry()
    {
        // A saved 2 is read in two ways: the booth itself counts as unlocked, yet the registry's
        // list leaves it out.
        var g = new GameFixture(s => { s.SetInt(SaveKeys.Toll(0), 1); s.SetInt(SaveKeys.Toll(1), 2); });
        Assert.Single(g.Refs.Booths.UnlockTollBoothes);
        Assert.True(g.Refs.Booths.TollBoothes[1].Unlocked);
    }
}
