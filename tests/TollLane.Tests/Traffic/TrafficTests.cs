/*
 * Covers cars, roads, spawn points and the automatic spawner in a headless game built by
 * GameFixture. Most tests open with Unlocked, which writes the unlocked booths into the save
 * before the game starts and switches the spawner off unless asked, so that cars come only from
 * Send or from taps. They then step the world by frames or seconds, 60 frames to the second, and
 * read the state of the road and its cars. Some set positions or the speed multiplier directly, to
 * hold a situation still while it is looked at.
 */
using System.Numerics;
using TollLane.Game.Core;
using TollLane.Game.Traffic;
using TollLane.Tests.Core;

namespace TollLane.Tests.Traffic;

public class TrafficTests
{
    static GameFixture Unlocked(int count, bool spawner = false)
    {
        var g = new GameFixture(s => { for (int i = 0; i < count; i++) s.SetInt(SaveKeys.Toll(i), 1); });
        g.Refs.Vehicles.canSpawn = spawner;
        return g;
    }

    /// <summary>
    /// Spawns on the given booth's road and returns the car at the end of that road's list. This
    /// relies on a new car joining at the tail; the road must accept the car, or the result is an
    /// older car or null.
    /// </summary>
    static Vehicle Send(GameFixture g, int booth = 0)
    {
        var b = g.Refs.Booths.TollBoothes[booth];
        g.Refs.Vehicles.SpawnVehicle(b);
        return b.road!.GetVehicle(b.road.VehicleOnMeCount - 1)!;
    }

    [Fact]
    public void A_spawned_car_stands_two_units_behind_the_spawn_point_at_the_tail_with_a_theme_colour()
    {
        var g = Unlocked(1);
        var booth = g.Refs.Booths.TollBoothes[0];
        var car = Send(g);
        Assert.Equal(booth.spawnPoint!.Transform.Position - new Vector3(0, 0, 2), car.Transform.Position);
        Assert.Equal(0, car.vehIndex);
        Assert.Same(booth.road, car.myRoad);
        Assert.True(booth.spawnPoint.full);
        Assert.Same(car, booth.spawnPoint.VehicleLast);
        var paint = car.GameObject.GetComponentInChildren<TollLane.Platform.Rendering.MeshRenderer>()!;
        Assert.True(paint.Material.TryGetColor("_BaseColor", out var c));
        Assert.Contains(c, car.vehicleColors);
        // What the window draws is the paint, not the template's colour.
        Assert.Equal(c, paint.DrawColor);
    }

    [Fact]
    public void Cars_of_one_template_are_drawn_in_several_paints()
    {
        var g = Unlocked(1);
        var seen = new HashSet<TollLane.Platform.Rendering.Rgba>();
        // Paints are sampled twice per car, on spawning and after UpdateColor, giving 80 draws;
        // two different colours among them are enough to pass.
        for (int i = 0; i < 40; i++)
        {
            var car = Send(g);
            seen.Add(car.GameObject.GetComponentInChildren<TollLane.Platform.Rendering.MeshRenderer>()!.DrawColor);
            car.UpdateColor();
            seen.Add(car.GameObject.GetComponentInChildren<TollLane.Platform.Rendering.MeshRenderer>()!.DrawColor);
        }
        Assert.True(seen.Count >= 2, $"only {seen.Count} paint drawn");
    }

    [Fact]
    public void The_stop_test_is_strict_and_a_stopping_car_glides_on()
    {
        var g = Unlocked(1);
        var a = Send(g);
        var b = Send(g);
        // Markers and places in whole units, so b's front marker is exactly level with a's rear marker.
        a.backPoint!.Transform.LocalPosition = new Vector3(0, 0, -2);
        // With a at -10 and b at -16, a's rear marker is at -10 - 2 = -12 and b's front marker at
        // -16 + 4 = -12. Being level must not stop b; the 0.01 added later puts its front at
        // -11.99, past the marker, and does.
        b.facePoint!.Transform.LocalPosition = new Vector3(0, 0, 4);
        a.Transform.Position = new Vector3(a.Transform.Position.X, 0, -10f);
        b.Transform.Position = new Vector3(b.Transform.Position.X, 0, -16f);
        Assert.Equal(a.BackTransform!.Position.Z, b.FaceTransform!.Position.Z);
        g.Refs.Booths.TollBoothes[0].road!.speedMultiplicator = 0f; // hold the queue still for one look
        g.Frames(1);
        Assert.Equal(15f, b.Speed);
        b.Transform.Position += new Vector3(0, 0, 0.01f);
        g.Frames(1);
        Assert.Equal(0f, b.Speed);
        Assert.True(b.vehicleFront);
    }

    [Fact]
    public void A_car_that_stops_behind_another_glides_on_to_its_target()
    {
        var g = Unlocked(1);
        var road = g.Refs.Booths.TollBoothes[0].road!;
        var a = Send(g);
        g.Seconds(0.8f);
        var b = Send(g);
        // a keeps driving to the booth; b catches up once a stands there.
        int i = 0;
        while (b.Speed > 0f && i++ < 2000) g.Frames(1);
        Assert.Equal(0f, b.Speed);
        float stopZ = b.Transform.Position.Z;
        g.Frames(20);
        // Speed is already 0 here, so the half unit covered in 20 frames comes from the glide
        // alone.
        Assert.True(b.Transform.Position.Z > stopZ + 0.5f);
        Assert.True(b.Transform.Position.Z < a.Transform.Position.Z);
    }

    [Fact]
    public void Renumbering_drops_switched_off_cars_and_closes_up()
    {
        var g = Unlocked(1);
        var road = g.Refs.Booths.TollBoothes[0].road!;
        var a = Send(g); var b = Send(g); var c = Send(g);
        b.GameObject.SetActive(false);
        // Cars a, b, c hold indexes 0, 1, 2; with b switched off the list becomes a, c, and c
        // moves from 2 to 1.
        road.UpdateIndex();
        Assert.Equal(2, road.VehicleOnMeCount);
        Assert.Same(c, road.GetVehicle(1));
        Assert.Equal(1, c.vehIndex);
        Assert.Null(road.GetVehicle(2));
        road.RemoveVehicleList(0);
        road.RemoveVehicleList(0);
        // Only two cars are left, so the third removal hits an empty list and must leave the count
        // at 0 without throwing.
        road.RemoveVehicleList(0);
        Assert.Equal(0, road.VehicleOnMeCount);
        Assert.Null(road.GetVehicle(0));
    }

    [Fact]
    public void A_road_tap_holds_the_touch_speed_for_a_tenth_then_relaxes_and_trails_go_out()
    {
        var g = Unlocked(1);
        var road = g.Refs.Booths.TollBoothes[0].road!;
        var car = Send(g);
        road.Triggered();
        Assert.Equal(road.touchSpeed, road.speedMultiplicator);
        Assert.True(car.trailsGO!.ActiveSelf);
        // A tenth of a second is six frames: after five the multiplier is still at touch speed,
        // and the sixth is the first to lower it.
        g.Frames(5);
        Assert.Equal(road.touchSpeed, road.speedMultiplicator);
        g.Frames(1);
        Assert.True(road.speedMultiplicator < road.touchSpeed);
        g.Seconds(0.5f);
        // Easing at rate 5 leaves e^-2.5, about 8 percent, of the extra speed after half a second.
        // The frame-stepped value differs slightly from this smooth curve, hence the comparison to
        // one decimal.
        float expected = 1f + (road.touchSpeed - 1f) * MathF.Exp(-5f * 0.5f);
        Assert.Equal(expected, road.speedMultiplicator, 1);
        g.Seconds(1f);
        Assert.True(road.speedMultiplicator <= 1.2f);
        Assert.False(car.trailsGO.ActiveSelf);
        road.Triggered();
        road.Triggered();
        Assert.Equal(road.touchSpeed, road.speedMultiplicator);
    }

    [Fact]
    public void The_spawner_makes_one_attempt_per_interval_and_loses_attempts_while_the_entry_is_full()
    {
        var g = Unlocked(1, spawner: true);
        var vm = g.Refs.Vehicles;
        g.Frames(1);
        Assert.Equal(1f / g.Refs.GameManager.TrafficFlowUpgrade!.UpgradeValue, vm.SpawnInterval);
        var road = g.Refs.Booths.TollBoothes[0].road!;
        // Rounded up to whole frames, plus one more below, so that the first attempt has surely
        // come due: an interval of 1.51 s is 90.6 frames and gives 91.
        int interval = (int)MathF.Ceiling(vm.SpawnInterval * 60f);
        g.Frames(interval + 1);
        Assert.Equal(1, road.VehicleOnMeCount);
        // Hold the car at the entry: every attempt meanwhile is lost, none is stored up.
        var sp = g.Refs.Booths.TollBoothes[0].spawnPoint!;
        road.speedMultiplicator = 0f;
        g.Frames(interval * 5);
        Assert.True(sp.full);
        Assert.Equal(1, road.VehicleOnMeCount);
    }

    [Fact]
    public void Long_frames_still_make_one_attempt_each()
    {
        var g = Unlocked(3, spawner: true);
        int cars() => g.Refs.Booths.TollBoothes.Take(3).Sum(b => b.road!.VehicleOnMeCount);
        g.Frames(1);
        // One step of ten seconds, as a host with a long step would run.
        new TollLane.Game.Core.GameHost(g.World, 10f).RunStep();
        Assert.Equal(1, cars());
    }

    // Flow values whose interval is not a whole number of frames: the leftover of each interval must carry
    // over, so ten minutes make the attempts the value promises, and each level makes more than the last.
    [Fact]
    public void Every_traffic_flow_level_raises_the_attempt_rate_to_what_it_shows()
    {
        double last = 0;
        foreach (int level in new[] { 15, 16, 17, 18, 21, 22, 39, 40 })
        {
            var g = new GameFixture(s => { s.SetInt(SaveKeys.Toll(0), 1); s.SetInt("GlobalUpgradeTrafficFlow", level); });
            g.Refs.Vehicles.canSpawn = true;
            g.Frames(1);
            var flow = g.Refs.GameManager.TrafficFlowUpgrade!;
            Assert.Equal(level, flow.UpgradeLevel);
            float v = flow.UpgradeValue;
            long before = g.Refs.Vehicles.SpawnAttempts;
            const int seconds = 600;
            g.Frames(seconds * 60);
            double rate = (g.Refs.Vehicles.SpawnAttempts - before) / (double)seconds;
            // Half a percent is tight enough to catch lost leftovers. An interval of 0.41 s is
            // 24.6 frames; rounding each one up to 25 would give 1440 attempts in 36000 frames
            // instead of about 1463, some 1.6 percent too few.
            Assert.InRange(rate, v * 0.995, v * 1.005);
            Assert.True(rate > last, $"level {level} makes {rate:0.###} attempts a second, no more than the level below ({last:0.###})");
            last = rate;
        }
    }

    [Theory]
    [InlineData(49.9f, true)]
    [InlineData(50f, false)]
    public void Only_roads_near_the_camera_get_automatic_cars(float distance, bool gets)
    {
        var g = Unlocked(1, spawner: true);
        var cam = g.Refs.Camera.Transform;
        var sp = g.Refs.Booths.TollBoothes[0].spawnPoint!;
        // Only X is changed, so the distance tested is the one along that axis; the limit of 50
        // itself counts as too far.
        cam.Position = new Vector3(sp.Transform.Position.X + distance, cam.Position.Y, cam.Position.Z);
        g.Seconds(3f);
        Assert.Equal(gets, g.Refs.Booths.TollBoothes[0].road!.VehicleOnMeCount > 0);
    }

    [Fact]
    public void Taps_pause_the_spawner_on_that_road_until_point_nine_seconds_after_the_last_one()
    {
        var g = Unlocked(1, spawner: true);
        var booth = g.Refs.Booths.TollBoothes[0];
        var sp = booth.spawnPoint!;
        for (int i = 0; i < 3; i++)
        {
            booth.roadTrigger!.Triggered();
            Assert.False(sp.shouldspawn);
            g.Seconds(0.5f);
        }
        // The taps fall at 0, 0.5 and 1.0 s, and it is now 1.5 s. A timer left over from the
        // second tap would have ended at 1.4 s and switched spawning on too early; the last tap's
        // own ends at 1.9 s, before the next check at 1.95 s.
        Assert.False(sp.shouldspawn);
        g.Seconds(0.45f);
        Assert.True(sp.shouldspawn);
        Assert.Equal(3, g.World.Haptics.LightCount);
    }

    [Fact]
    public void A_tap_on_a_locked_road_spawns_nothing_but_still_speeds_it_up()
    {
        var g = Unlocked(1);
        var booth = g.Refs.Booths.TollBoothes[1];
        booth.roadTrigger!.Triggered();
        Assert.Equal(0, booth.road!.VehicleOnMeCount);
        Assert.Equal(booth.road.touchSpeed, booth.road.speedMultiplicator);
        Assert.Equal(0, g.World.Haptics.LightCount);
    }

    [Fact]
    public void A_last_car_that_vanished_frees_its_spawn_point()
    {
        var g = Unlocked(1);
        var car = Send(g);
        var sp = g.Refs.Booths.TollBoothes[0].spawnPoint!;
        Assert.True(sp.full);
        g.World.Destroy(car.GameObject);
        g.Frames(2);
        Assert.False(sp.full);
    }

    [Fact]
    public void A_car_past_the_end_of_the_road_returns_to_its_pool_and_comes_back_fresh()
    {
        var g = Unlocked(1);
        var booth = g.Refs.Booths.TollBoothes[0];
        var car = Send(g);
        var pool = car.MyPool!;
        // Read after the car has left the pool, so its return must raise the count by exactly one.
        int idle = pool.IdleCount;
        for (int i = 0; i < 3000 && car.GameObject.ActiveInHierarchy; i++)
        {
            // The car waits at the booth until it is cashed in, so the booth is tapped whenever
            // that is due; otherwise the car would not reach the end of the road.
            if (booth.VehicleCashingIn) booth.Triggered();
            g.Frames(1);
        }
        Assert.False(car.GameObject.ActiveInHierarchy);
        Assert.Equal(idle + 1, pool.IdleCount);
    }
}
