/*
 * Follows a car through a toll booth: it drives up, stops, is cashed in by the timer or by a tap,
 * pays into the wallet and leaves the road. Booth0 builds a game with the first booth open, Send
 * puts a car on a booth's road, and FramesUntil steps the game until a condition holds. A test
 * usually waits for VehicleCashingIn before it calls Triggered, since a tap with no car at the
 * booth pays nothing.
 */
using TollLane.Game.Core;
using TollLane.Game.Traffic;
using TollLane.Tests.Core;

namespace TollLane.Tests.TollBooths;

/// A booth with cars put on its road by hand; the spawner stays off so nothing else arrives.
public class CashingTests
{
    /// <summary>
    /// The save is filled before the game is built from it, so booth 0 starts out open.
    /// </summary>
    static GameFixture Booth0(Action<TollLane.Platform.Storage.KeyValueStore>? more = null)
    {
        var g = new GameFixture(s => { s.SetInt(SaveKeys.Toll(0), 1); more?.Invoke(s); });
        g.Refs.Vehicles.canSpawn = false;
        return g;
    }

    /// <summary>
    /// Calls SpawnVehicle directly, which works with canSpawn off. The last car in the road's list
    /// is taken as the new one, so this depends on new cars being added at the end.
    /// </summary>
    static Vehicle Send(GameFixture g, int booth = 0)
    {
        var b = g.Refs.Booths.TollBoothes[booth];
        g.Refs.Vehicles.SpawnVehicle(b);
        return b.road!.GetVehicle(b.road.VehicleOnMeCount - 1)!;
    }

    /// <summary>
    /// Tests the condition before each frame, so one that already holds costs no frame. The
    /// assertion calls done once more, which matters when done has a side effect.
    /// </summary>
    static void FramesUntil(GameFixture g, Func<bool> done, int max = 2000)
    {
        for (int i = 0; i < max && !done(); i++) g.Frames(1);
        Assert.True(done(), "condition not reached");
    }

    [Fact]
    public void A_car_drives_up_is_enrolled_cashed_in_after_the_duration_and_pays_with_experience()
    {
        var g = Booth0();
        var booth = g.Refs.Booths.TollBoothes[0];
        var car = Send(g);
        FramesUntil(g, () => booth.VehicleCashingIn);
        Assert.True(car.cashingIn);
        Assert.Equal(0f, car.Speed);
        // A fresh level-1 booth without a booster takes exactly the shipped base time.
        float seconds = g.Refs.Booths.TollsInformationData.LocalTollCashInSpeedBase;
        Assert.Equal(seconds, booth.CashInDuration, 4);
        int frames = 0;
        // The counter rises with each call of done, not with each frame: N frames give N + 1 calls
        // in the loop and one in the assertion, so N + 2. At 60 frames a second, a base of 1.5 s
        // would allow counts from 88 to 92.
        FramesUntil(g, () => { frames++; return !booth.VehicleCashingIn; });
        Assert.InRange(frames, (int)(seconds * 60) - 2, (int)(seconds * 60) + 2);
        Assert.True(car.finished);
        Assert.Equal(30f, car.Speed);
        // A base toll of 5 times booth 0's level-one factor of 1.1 gives 5.5; the experience is
        // 4.9 for each unit paid, here 26.95.
        Assert.Equal(5.5f, g.Refs.Wallet.PlayerCashAmount);
        Assert.Equal(5.5f * 4.9f, g.Refs.Experience.ExperienceAmount, 3);
        Assert.Equal(0, booth.road!.VehicleOnMeCount);
        FramesUntil(g, () => !car.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void With_the_money_multiplier_at_two_a_car_pays_twice_and_adds_experience_once()
    {
        var g = Booth0();
        g.Refs.Bonus.MoneyMultiplier = 2f;
        var booth = g.Refs.Booths.TollBoothes[0];
        Send(g);
        FramesUntil(g, () => booth.VehicleCashingIn);
        booth.Triggered();
        Assert.Equal(11f, g.Refs.Wallet.PlayerCashAmount);
        // The experience stays at 26.95, so it is worked out from the toll before the multiplier
        // doubles it to 11.
        Assert.Equal(5.5f * 4.9f, g.Refs.Experience.ExperienceAmount, 3);
        Assert.Equal("11", g.Refs.Feedback.LastText);
    }

    [Fact]
    public void A_tap_pays_at_once_and_the_next_car_starts_a_fresh_timer()
    {
        var g = Booth0();
        var booth = g.Refs.Booths.TollBoothes[0];
        Send(g);
        FramesUntil(g, () => booth.VehicleCashingIn);
        g.Frames(30);
        booth.Triggered();
        Assert.False(booth.IsCashingIn);
        Assert.Equal(5.5f, g.Refs.Wallet.PlayerCashAmount);
        Assert.Equal(1, g.World.Haptics.HeavyCount);
        Send(g);
        FramesUntil(g, () => booth.VehicleCashingIn);
        // The first car had run the timer for half a second. Under 0.05 s, three frames, means
        // none of that was carried over.
        Assert.True(booth.CashingTimer < 0.05f);
    }

    [Fact]
    public void A_tap_with_no_car_pays_nothing_and_a_locked_booth_ignores_taps()
    {
        var g = Booth0();
        g.Refs.Booths.TollBoothes[0].Triggered();
        Assert.Equal(0f, g.Refs.Wallet.PlayerCashAmount);
        // The tap on an open but empty booth still gives its haptic pulse; the count staying at 1
        // below shows the locked booth gives none.
        Assert.Equal(1, g.World.Haptics.HeavyCount);
        g.Refs.Booths.TollBoothes[1].Triggered();
        Assert.Equal(1, g.World.Haptics.HeavyCount);
    }

    [Fact]
    public void In_tutorial_mode_a_finished_timer_keeps_the_car_until_the_tap()
    {
        var g = Booth0();
        var booth = g.Refs.Booths.TollBoothes[0];
        booth.isTutorial = true;
        var car = Send(g);
        FramesUntil(g, () => booth.VehicleCashingIn);
        // The wait has to be longer than the cash-in duration, or the car would still be there
        // without tutorial mode.
        g.Seconds(3f);
        Assert.True(booth.VehicleCashingIn);
        Assert.True(car.cashingIn);
        Assert.Equal(0f, g.Refs.Wallet.PlayerCashAmount);
        booth.Triggered();
        Assert.Equal(5.5f, g.Refs.Wallet.PlayerCashAmount);
    }

    [Fact]
    public void Cars_close_up_behind_each_other_and_move_up_when_the_head_is_released()
    {
        var g = Booth0();
        var booth = g.Refs.Booths.TollBoothes[0];
        var a = Send(g);
        g.Seconds(0.6f);
        var b = Send(g);
        g.Seconds(0.6f);
        var c = Send(g);
        FramesUntil(g, () => booth.VehicleCashingIn);
        g.Seconds(1.2f);
        // Standing cars keep a gap: nobody overlaps the car ahead.
        Assert.True(b.Transform.Position.Z + 1.9f < a.Transform.Position.Z);
        Assert.True(c.Transform.Position.Z + 1.9f < b.Transform.Position.Z);
        Assert.Equal(0f, b.Speed);
        booth.Triggered();
        // The indices move up within Triggered itself, before another frame runs: b goes from 1 to
        // 0 and c from 2 to 1.
        Assert.Equal(0, b.vehIndex);
        Assert.Equal(1, c.vehIndex);
        FramesUntil(g, () => booth.ActualVehicle == b);
    }
}
