/*
 * Tests the toll, price, cash-in time and experience formulas as plain functions of TollEconomy,
 * fed with one shared set of constants. A toll is built in steps: CashBase from the booth and
 * prestige, CashLevelFactor from the booth and level, then TollPerCar with the tips. Expected
 * values are written out as numbers, so a changed constant or a changed order of float operations
 * shows up here.
 */
using TollLane.Game.TollBooths;

namespace TollLane.Tests.TollBooths;

// The economy on its own, without a scene: the constants of a fresh asset, with cash-in times set here
// (round figures for the arithmetic, not the game data's).
public class TollEconomyTests
{
    static readonly TollsInformationData D = new() { localTollCashInSpeedBase = 1.8f, localTollCashInSpeedLevelMultiplicator = 0.96f };

    [Theory]
    [InlineData(0, 1, 1f, 1f, 5.5f)]
    [InlineData(1, 1, 1f, 1f, 21f)]
    [InlineData(2, 1, 1f, 1f, 80f)]
    [InlineData(3, 1, 1f, 1f, 320f)]
    [InlineData(2, 3, 1f, 1f, 105.8f)]
    [InlineData(1, 1, 3f, 1f, 63f)]
    [InlineData(2, 1, 1f, 1.5f, 120f)]
    [InlineData(0, 20, 1f, 1f, 78.27475f)]
    public void Toll_per_car(int booth, int level, float prestige, float tips, float expected)
    {
        float cashBase = TollEconomy.CashBase(D, booth, prestige);
        // For booth 0 at level 20 this is 5 × 1.1 × 1.15 to the 19th, about 78.27; for booth 1 at
        // prestige 3 it is 60 × 1.05 = 63.
        float toll = TollEconomy.TollPerCar(cashBase, TollEconomy.CashLevelFactor(D, booth, level), tips);
        Assert.Equal(expected, toll, 0.0005f);
    }

    /// <summary>
    /// Each level past the first multiplies by 1.15, so booth 1 at level 2 has 1.05 × 1.15 =
    /// 1.2075.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1.1f)]
    [InlineData(1, 1, 1.05f)]
    [InlineData(2, 1, 1f)]
    [InlineData(1, 2, 1.2075f)]
    [InlineData(5, 3, 1.3225f)]
    public void The_level_factor_carries_the_bonus_of_the_first_two_booths_only(int booth, int level, float expected)
        => Assert.Equal(expected, TollEconomy.CashLevelFactor(D, booth, level), 0.00001f);

    [Fact]
    public void Level_prices_grow_linearly_from_level_two_in_single_precision()
    {
        var prices = Enumerable.Range(1, 5).Select(l => TollEconomy.LevelPrice(D, TollEconomy.LevelPriceBase(0, 5f), l)).ToArray();
        // Compared without a tolerance. Level 1 costs the base of 100, and from level 2 on the
        // price is 100 × 1.55 × (level - 1); 464.99997 is what single precision makes of 465, so
        // doing the sum in double would fail here.
        Assert.Equal(new[] { 100f, 155f, 310f, 464.99997f, 620f }, prices);
        // Other booths start from 23 times their level-one toll.
        Assert.Equal(1840f, TollEconomy.LevelPriceBase(2, TollEconomy.CashBase(D, 2, 1f)));
        Assert.Equal(5704f, TollEconomy.LevelPrice(D, 1840f, 3), 0.01f);
    }

    /// <summary>
    /// Booth -1 costs nothing, like booth 0, so an index below the range gives a price instead of
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData(-1, 0f)]
    [InlineData(0, 0f)]
    [InlineData(1, 1100f)]
    [InlineData(2, 16065f)]
    [InlineData(3, 81931.5f)]
    [InlineData(4, 417850.6f)]
    public void Unlock_prices(int booth, float expected) => Assert.Equal(expected, TollEconomy.UnlockPrice(D, booth), 0.05f);

    /// <summary>
    /// The booster multiplies the time, so a smaller value is faster: 1.8 × 0.5 = 0.9. Level 5 has
    /// four steps of 0.96, giving 1.8 × 0.8493 = 1.5288.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, 1.8f)]
    [InlineData(5, 1f, 1.5288238f)]
    [InlineData(20, 1f, 0.8287542f)]
    [InlineData(1, 0.5f, 0.9f)]
    public void Cash_in_time_shrinks_with_the_level_and_the_booster(int level, float booster, float expected)
        => Assert.Equal(expected, TollEconomy.CashInDuration(D, TollEconomy.CashInLevelFactor(D, level), booster), 0.000001f);

    /// <summary>
    /// With no best average cash the threshold starts from 600, otherwise from 700 times that
    /// average; tips and prestige multiply both. So 600 × 1.5 × 2 = 1800, and 100 × 700 × 1.1 × 3 =
    /// 231000.
    /// </summary>
    [Theory]
    [InlineData(null, 1f, 1f, 600f)]
    [InlineData(null, 1.5f, 2f, 1800f)]
    [InlineData(100f, 1f, 1f, 70000f)]
    [InlineData(100f, 1.1f, 3f, 231000f)]
    public void Experience_threshold(float? bestAverageCash, float tips, float prestige, float expected)
        => Assert.Equal(expected, TollEconomy.ExperienceThreshold(bestAverageCash, tips, prestige), 0.05f);

    [Fact]
    public void The_average_cash_is_the_level_eleven_toll_without_bonus()
    {
        // Booth 0: its bonus does not count, so the yardstick is below its real level-11 toll.
        float cashBase = TollEconomy.CashBase(D, 0, 1f);
        // Level 11 is ten steps above level 1: 5 × 1.15 to the tenth = 20.2278.
        Assert.Equal(20.227789f, TollEconomy.AverageCash(D, cashBase), 0.00001f);
        Assert.Equal(TollEconomy.AverageCash(D, cashBase) * 1.1f, TollEconomy.TollPerCar(cashBase, TollEconomy.CashLevelFactor(D, 0, 11), 1f), 0.0001f);
    }
}
