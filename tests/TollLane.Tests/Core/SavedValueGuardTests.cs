/*
 * Plants broken, out-of-range and over-cap values in a store, loads a game on it, and checks what
 * the store, the log and the running game then hold. The values go in through the GameFixture
 * callback, which runs after the fixture's own defaults and before Session.Load; set any later,
 * they would miss the correction done on load. Two tests then call SavedValueGuard.Apply again on
 * the same store, where an empty result shows that the corrections were written back.
 */
using TollLane.Game.Core;

namespace TollLane.Tests.Core;

public class SavedValueGuardTests
{
    /// <summary>
    /// Positive infinity in the cash loads as this finite top amount rather than as 0, while NaN
    /// and negative infinity load as 0.
    /// </summary>
    const float Huge = SavedValueGuard.MaxAmount;

    // Each row: a key, its saved value (float or int), the value the game loads it as, and whether a fix is reported.
    public static TheoryData<string, object, object, bool> Rows => new()
    {
        { SaveKeys.Cash, float.NaN, 0f, true },
        { SaveKeys.Cash, float.PositiveInfinity, Huge, true },
        { SaveKeys.Cash, float.NegativeInfinity, 0f, true },
        { SaveKeys.Cash, -5f, 0f, true },
        { SaveKeys.Cash, 12.5f, 12.5f, false },
        { SaveKeys.XP, float.NaN, 0f, true },
        { SaveKeys.XP, 300f, 300f, false },
        { SaveKeys.PrestigeMultiplier, float.NaN, 1f, true },
        { SaveKeys.PrestigeMultiplier, float.PositiveInfinity, SavedValueGuard.MaxPrestigeMultiplier, true },
        { SaveKeys.PrestigeMultiplier, 0f, 1f, true },
        { SaveKeys.PrestigeMultiplier, 2.5f, 2.5f, false },
        { SaveKeys.TollLevel(0), 1_000_000_000, 12, true },
        { SaveKeys.TollLevel(0), -4, 1, true },
        { SaveKeys.TollLevel(0), 0, 1, false },
        { SaveKeys.TollLevel(0), 7, 7, false },
        { "GlobalUpgradeTips", 500, 85, true },
        { "GlobalUpgradeTips", -1, 0, true },
        { SaveKeys.Level, -3, 0, true },
        { SaveKeys.Diamonds, -10, 0, true },
        { SaveKeys.CameraPos, float.NaN, 0f, true },
        { SaveKeys.CameraPos, -1e30f, -6f, true },
        { SaveKeys.CameraPos, 24f, 24f, false },
        { "statCashAll", float.NaN, 0f, true },
        { "statCashAll", float.PositiveInfinity, float.MaxValue, true },
        { "statTimePlayed", -3f, 0f, true },
        { "statCarsCashed", -1, 0, true },
        { "statCarsCashed", 42, 42, false },
        { "RestAreaFoodPrice0", int.MaxValue, 20, true },
        { "RestAreaFoodPrice3", 7, 7, false },
        { "RestAreaCapacity1", -1, 0, true },
        { "RestAreaAttract2", int.MinValue, 0, true },
        { SaveKeys.Tutorial, 7, 0, true },
        { SaveKeys.Tutorial, -1, 0, true },
        // The launch itself counts one more session, and one at the top stays there.
        { SaveKeys.RateSessionCount, -5, 1, true },
        { SaveKeys.RateSessionCount, int.MaxValue, int.MaxValue, false },
    };

    /// <summary>
    /// A value out of range goes to its nearest bound where it has one: booth level 1,000,000,000
    /// loads as 12 and -4 as 1. A level of 0 also loads as 1 but is not reported, so the flag
    /// cannot be worked out from whether the value changed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Bad_values_load_as_their_default_or_their_nearest_valid_value_once(string key, object saved, object loaded, bool reported)
    {
        var g = new GameFixture(s =>
        {
            // The boxed type of the saved value picks the setter, so a row for a float key needs
            // the f suffix; a plain 5 would be stored as an int.
            if (saved is float f) s.SetFloat(key, f);
            else s.SetInt(key, (int)saved);
        });

        // No row expects -99, so a key missing after the load fails the check instead of passing
        // as a default. The expected value must be boxed as the same type, since a float 0 does
        // not equal an int 0 here.
        object actual = saved is float ? (object)g.Store.GetFloat(key, -99f) : g.Store.GetInt(key, -99);
        Assert.Equal(loaded, actual);
        // The closing quote belongs to the prefix, so a longer key that begins with this one is
        // not counted.
        var fixes = g.World.Log.Lines.Where(l => l.StartsWith("Save: '" + key + "'")).ToList();
        Assert.Equal(reported ? 1 : 0, fixes.Count);

        // The fix was written back, so the next start has nothing to report.
        Assert.Empty(SavedValueGuard.Apply(g.Store, g.Session.Builder.Data));
    }

    [Fact]
    public void Counts_at_the_top_of_their_range_stay_there_instead_of_wrapping()
    {
        var g = new GameFixture(s =>
        {
            s.SetInt(SaveKeys.Toll(0), 1);
            s.SetInt("statCarsCashed", int.MaxValue);
            s.SetInt("statBoothsUnlocked", int.MaxValue);
            // One below the top, so the first AddDiamond would wrap to a negative number if added
            // plainly, and the second starts from the top itself.
            s.SetInt(SaveKeys.Diamonds, int.MaxValue - 1);
        });
        var stats = g.World.FindObjectOfType<TollLane.Game.Progression.PlayerStatistics>()!;
        // Both counters are already at int.MaxValue, so a single plain increment would wrap them
        // to int.MinValue.
        stats.CarCashed(5f);
        stats.BoothUnlocked();
        g.Refs.Diamonds.AddDiamond(50);
        g.Refs.Diamonds.AddDiamond(50);
        g.Frames(1);
        Assert.Equal(int.MaxValue, g.Store.GetInt("statCarsCashed"));
        Assert.Equal(int.MaxValue, g.Store.GetInt("statBoothsUnlocked"));
        Assert.Equal(int.MaxValue, g.Refs.Diamonds.Diamonds);
        Assert.Equal(int.MaxValue, g.Store.GetInt(SaveKeys.Diamonds));
        // Spending counts down from the top itself: the surplus of the two additions was dropped,
        // not kept aside.
        g.Refs.Diamonds.SpendDiamond(10);
        Assert.Equal(int.MaxValue - 10, g.Refs.Diamonds.Diamonds);
    }

    [Fact]
    public void A_food_price_level_past_its_top_pays_a_finite_chest()
    {
        // Booth 0 and rest area 0 are saved as unlocked. The food price level loads as 20, as in
        // the rows above, and the chest is paid from that.
        var g = new GameFixture(s => { s.SetInt(SaveKeys.Toll(0), 1); s.SetInt(SaveKeys.RestArea(0), 1); s.SetInt("RestAreaFoodPrice0", int.MaxValue); });
        var area = g.Refs.RestAreas.restAreas[0];
        area.EarnCash();
        Assert.True(float.IsFinite(area.chestCash) && area.chestCash > 0f, "chest holds " + area.chestCash);
    }

    [Fact]
    public void Levels_above_the_cap_from_an_older_save_are_refunded_as_cash_once()
    {
        // Booth 0 sits exactly at the cap of 12 and booth 1 three levels above it, so only booth 1
        // has anything to refund.
        var g = new GameFixture(s =>
        {
            s.SetFloat(SaveKeys.Cash, 100f);
            s.SetFloat(SaveKeys.PrestigeMultiplier, 1.2f);
            s.SetInt(SaveKeys.Toll(0), 1);
            s.SetInt(SaveKeys.Toll(1), 1);
            s.SetInt(SaveKeys.TollLevel(0), 12);
            s.SetInt(SaveKeys.TollLevel(1), 15);
        });
        var booth = g.Refs.Booths.TollBoothes[1];
        Assert.Equal(12, booth.Level);
        Assert.Equal(12, g.Refs.Booths.TollBoothes[0].Level);
        // What levels 12 to 15 cost at this booth's prices: three purchases, from level 12, 13 and 14.
        var info = g.Refs.Booths.TollsInformationData;
        // The first argument is the booth's index, so it has to match the booth taken from the
        // list above.
        float priceBase = TollLane.Game.TollBooths.TollEconomy.LevelPriceBase(1, booth.GetInitialCaseBase());
        float refund = 0f;
        for (int l = 12; l < 15; l++) refund += TollLane.Game.TollBooths.TollEconomy.LevelPrice(info, priceBase, l);
        // The last argument compares to zero decimals, which leaves room for float rounding in the
        // summed prices.
        Assert.Equal(100f + refund, g.Refs.Wallet.PlayerCashAmount, 0);
        Assert.Single(g.World.Log.Lines, l => l.StartsWith("Save: booth 1: 3 levels above the cap of 12 refunded as "));
        // The lowered level was saved along with the cash, so another start finds nothing above
        // the cap and does not pay the refund twice.
        Assert.Empty(SavedValueGuard.Apply(g.Store, g.Session.Builder.Data));
        Assert.Equal(100f + refund, g.Store.GetFloat(SaveKeys.Cash), 0);
    }

    [Fact]
    public void A_fixed_save_plays_on_with_finite_cash_tolls_experience_and_camera()
    {
        var g = new GameFixture(s =>
        {
            s.SetFloat(SaveKeys.Cash, float.NaN);
            s.SetFloat(SaveKeys.XP, float.NaN);
            s.SetFloat(SaveKeys.PrestigeMultiplier, float.NaN);
            s.SetInt(SaveKeys.Toll(0), 1);
            s.SetInt(SaveKeys.TollLevel(0), 1_000_000_000);
            s.SetFloat(SaveKeys.CameraPos, float.PositiveInfinity);
        });
        var booth = g.Refs.Booths.TollBoothes[0];
        Assert.Equal(12, booth.Level);
        Assert.True(float.IsFinite(booth.GetActualCash()));
        Assert.True(float.IsFinite(g.Refs.MoveCamera.Transform.Position.X));
        // Positive infinity ends at the camera's right limit, whereas a NaN position loads as 0.
        Assert.Equal(g.Refs.MoveCamera.MaxX, g.Refs.MoveCamera.Transform.Position.X);

        g.Refs.Wallet.AddCash(1000f, true);
        // Exactly 1000 means that the NaN cash was counted from 0, and that the levels cut from
        // booth 0 left no refund in the wallet.
        Assert.Equal(1000f, g.Refs.Wallet.PlayerCashAmount);
        // Passing true makes the payment bring experience too; the total is exact because the NaN
        // experience was also counted from 0.
        Assert.Equal(4900f, g.Refs.Experience.ExperienceAmount);
        // NaN experience never reached a threshold; counted from 0 it levels up as usual.
        g.Refs.Experience.AddExperience(g.Refs.Experience.ExperienceNeededAmount);
        // Reaching the threshold leaves the level waiting for validation, so the pending flag is
        // what shows it.
        Assert.True(g.Refs.Experience.LevelPendingValidation);
    }
}
