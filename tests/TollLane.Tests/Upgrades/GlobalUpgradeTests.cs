/*
 * Covers global upgrades from the value formula to their effect in play. Make builds a standalone
 * upgrade and Row a minimal button row bound to it, so prices, texts and visuals can be checked
 * without the real panel. Cash comes from the fixture's wallet, and the row is read without
 * running frames, so it must refresh as part of the calls themselves. The last test uses the
 * game's own car speed upgrade instead.
 */
using TollLane.Game.Core;
using TollLane.Game.Upgrades;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;
using TollLane.Tests.Core;

namespace TollLane.Tests.Upgrades;

public class GlobalUpgradeTests
{
    /// <summary>
    /// The factor goes into all three fields, so the type alone decides which one counts. The save
    /// key is built from the type: two upgrades of one type in the same world would share a saved
    /// level.
    /// </summary>
    static GlobalUpgrade Make(World w, UpgradeValueType type, float factor, float baseValue = 1f, int max = 5)
    {
        var u = new GlobalUpgrade
        {
            upgradeSaveString = "U" + type,
            upgradeValueType = type,
            additionAmount = factor,
            divideFactor = factor,
            multiplier = factor,
            valueBaseValue = baseValue,
            levelMax = max,
        };
        u.Bind(w);
        u.Init();
        return u;
    }

    /// <summary>
    /// With base 1 and level 3: adding 0.5 gives 1 + 3 × 0.5 = 2.5, dividing gives 1 / (1 + 3 × 1)
    /// = 0.25, and multiplying gives 2 × 2 × 2 = 8. Level 0 leaves the base untouched.
    /// </summary>
    [Theory]
    [InlineData(UpgradeValueType.Addition, 0.5f, 3, 2.5f)]
    [InlineData(UpgradeValueType.Divide, 1f, 3, 0.25f)]
    [InlineData(UpgradeValueType.Multiplier, 2f, 3, 8f)]
    [InlineData(UpgradeValueType.Multiplier, 1.1f, 0, 1f)]
    public void Value_laws(UpgradeValueType type, float factor, int level, float expected)
    {
        var g = new GameFixture();
        Assert.Equal(expected, Make(g.World, type, factor).GetValueByLevel(level), 5);
    }

    /// <summary>
    /// The gain is from level 0 to level 1. As a float 1.15 lies just under its decimal value, so
    /// the percentage is cut to 14, not rounded to 15. Dividing takes 1 to 0.5, a change of -50,
    /// and the plus sign stays in front.
    /// </summary>
    [Theory]
    [InlineData(UpgradeValueType.Multiplier, 1.1f, "+10%")]
    [InlineData(UpgradeValueType.Multiplier, 1.15f, "+14%")]
    [InlineData(UpgradeValueType.Divide, 1f, "+-50%")]
    [InlineData(UpgradeValueType.Addition, 0.25f, "+25%")]
    public void Next_level_gain_text(UpgradeValueType type, float factor, string expected)
    {
        var g = new GameFixture();
        var u = Make(g.World, type, factor);
        var row = Row(g.World, u);
        Assert.Equal(expected, row.nextValueTexts[0].Text);
    }

    static GlobalUpgradeButton Row(World w, GlobalUpgrade u)
    {
        var go = new GameObject(w, "row");
        var row = go.AddComponent<GlobalUpgradeButton>();
        row.nextValueTexts.Add(new GameObject(w, "n", go.Transform).AddComponent<UIText>());
        row.valueTexts.Add(new GameObject(w, "v", go.Transform).AddComponent<UIText>());
        row.priceTexts.Add(new GameObject(w, "p", go.Transform).AddComponent<UIText>());
        row.buyableButtonVisual = new GameObject(w, "buy", go.Transform);
        row.unbuyableButtonVisual = new GameObject(w, "nobuy", go.Transform);
        row.maxedButtonVisual = new GameObject(w, "max", go.Transform);
        // Assigned last, once the texts and visuals it fills are in place.
        row.AssignUpgrade(u);
        return row;
    }

    [Fact]
    public void Prices_double_by_default_and_an_exact_purchase_leaves_zero()
    {
        var g = new GameFixture();
        var u = Make(g.World, UpgradeValueType.Addition, 1f);
        var prices = new List<float>();
        // Exactly the sum of the four prices: 1 + 2 + 4 + 8 = 15.
        g.Refs.Wallet.AddCash(15f, false);
        for (int i = 0; i < 4; i++) { prices.Add(u.UpgradePrice); u.Upgrade(); }
        Assert.Equal(new[] { 1f, 2f, 4f, 8f }, prices);
        Assert.Equal(0f, g.Refs.Wallet.PlayerCashAmount);
        Assert.Equal(4, g.Store.GetInt(u.upgradeSaveString));
    }

    [Fact]
    public void At_the_maximum_level_nothing_is_bought_and_the_row_shows_maxed()
    {
        var g = new GameFixture();
        var u = Make(g.World, UpgradeValueType.Addition, 1f, max: 1);
        g.Refs.Wallet.AddCash(100f, false);
        var row = Row(g.World, u);
        Assert.True(row.buyableButtonVisual!.ActiveSelf);
        u.Upgrade();
        // The second call meets the level limit of 1 and must cost nothing: 100 less the single
        // price of 1 leaves 99.
        u.Upgrade();
        Assert.True(u.IsMaxed());
        Assert.Equal(99f, g.Refs.Wallet.PlayerCashAmount);
        Assert.True(row.maxedButtonVisual!.ActiveSelf);
        Assert.False(row.buyableButtonVisual.ActiveSelf);
        Assert.False(row.unbuyableButtonVisual!.ActiveSelf);
    }

    [Fact]
    public void A_row_disabled_and_enabled_again_keeps_refreshing_once_per_change()
    {
        var g = new GameFixture();
        var u = Make(g.World, UpgradeValueType.Addition, 1f);
        var row = Row(g.World, u);
        Assert.True(row.unbuyableButtonVisual!.ActiveSelf);
        row.Enabled = false;
        // Disabling and enabling must leave the row still listening to its upgrade; the checks
        // below depend on it.
        row.Enabled = true;
        g.Refs.Wallet.AddCash(1f, false);
        u.Init();
        Assert.True(row.buyableButtonVisual!.ActiveSelf);
        u.Upgrade();
        // Value 1 + 1 × 1 = 2, and the price has doubled from 1 to 2.
        Assert.Equal("2", row.valueTexts[0].Text);
        Assert.Equal("2", row.priceTexts[0].Text);
    }

    [Fact]
    public void Buying_car_speed_speeds_up_the_cars_at_once()
    {
        var g = new GameFixture(s => s.SetInt(SaveKeys.Toll(0), 1));
        // With spawning off, the car placed by hand has no others around it to affect its
        // movement.
        g.Refs.Vehicles.canSpawn = false;
        var speed = g.Refs.GameManager.speedCarUpgrade!;
        var booth = g.Refs.Booths.TollBoothes[0];
        g.Refs.Vehicles.SpawnVehicle(booth);
        var car = booth.road!.GetVehicle(0)!;
        g.Frames(30);
        float z0 = car.TargetPosition.Z;
        g.Frames(1);
        float slow = car.TargetPosition.Z - z0;
        g.Refs.Wallet.AddCash(speed.UpgradePrice, false);
        speed.Upgrade();
        // Read again after the purchase with no frame in between, so the next difference is one
        // whole frame at the new speed.
        z0 = car.TargetPosition.Z;
        g.Frames(1);
        // Comparing with the plain earlier step works because the upgrade's value was 1 before the
        // purchase.
        Assert.Equal(slow * speed.UpgradeValue, car.TargetPosition.Z - z0, 2);
    }
}
