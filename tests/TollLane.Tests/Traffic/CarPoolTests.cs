/*
 * Checks how many cars the vehicle pools make and when. Highway sets the pool sizes in the data
 * before the game is built; the tests then compare each pool's Created and IdleCount around an
 * unlock or a run of spawns.
 */
using TollLane.Game.Core;
using TollLane.Game.Scene;
using TollLane.Game.TollBooths;
using TollLane.Tests.Core;

namespace TollLane.Tests.Traffic;

public class CarPoolTests
{
    static GameFixture Highway(int carsPerModel, int carsPerRoad, Action<TollLane.Platform.Storage.KeyValueStore> save)
    {
        var data = HighwayData.LoadEmbedded();
        data.Pools.CarsPerModel = carsPerModel;
        data.Pools.CarsPerRoad = carsPerRoad;
        return new GameFixture(save, data: data);
    }

    [Fact]
    public void A_booth_bought_in_play_has_its_cars_made_by_the_next_frame()
    {
        var g = Highway(1, 6, s => { s.SetInt(SaveKeys.Toll(0), 1); s.SetInt(SaveKeys.Level, 30); s.SetFloat(SaveKeys.Cash, 1e6f); });
        var pools = g.Refs.Vehicles.PoolsOf(ENVIRONMENT.BASE);
        Assert.All(pools, p => Assert.Equal(3, p.Created));
        g.Refs.Booths.tollBoothes[1].UNLOCK();
        // If the purchase had failed, no second road would have opened and the count of 6 below
        // would mean nothing.
        Assert.True(g.Refs.Booths.tollBoothes[1].Unlocked);
        g.Frames(1);
        Assert.All(pools, p => Assert.Equal(6, p.Created));
    }

    [Fact]
    public void A_drawn_model_with_no_idle_car_lends_one_of_its_theme_rather_than_make_one()
    {
        var g = Highway(2, 0, s => s.SetInt(SaveKeys.Toll(0), 1));
        g.Refs.Vehicles.canSpawn = false;
        var booth = g.Refs.Booths.tollBoothes[0];
        var pools = g.Refs.Vehicles.PoolsOf(booth.environment);
        // The number made at load, before a car is sent out. No frame runs from here on, so no car
        // can drive off and come back to its pool, and each spawn uses up one.
        int made = pools.Sum(p => p.Created);
        // As many cars as the theme has made, whichever models the draw picks.
        for (int i = 0; i < made; i++) g.Refs.Vehicles.SpawnVehicle(booth);
        Assert.Equal(made, pools.Sum(p => p.Created));
        Assert.All(pools, p => Assert.Equal(0, p.IdleCount));
        // Only once every model of the theme is out is a car made.
        g.Refs.Vehicles.SpawnVehicle(booth);
        Assert.Equal(made + 1, pools.Sum(p => p.Created));
    }
}
