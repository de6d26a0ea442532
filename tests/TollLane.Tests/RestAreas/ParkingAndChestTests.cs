/*
 * Exercises the rest area: cars arriving at intervals, taking slots and paying into a chest, and
 * the chest filling with time until a tap empties it into the wallet. Most tests build a Highway
 * from a seeded save, let play time pass with Seconds or wait for a condition with Until, which is
 * given a time limit, and then read the area. Payment happens in FreeParkingSpace, so some tests
 * call it directly without driving a car. After a Restart the area and chest are fetched again.
 */
using System.Numerics;
using TollLane.Game.Core;
using TollLane.Game.RestAreas;
using TollLane.Game.Scene;

namespace TollLane.Tests.RestAreas;

public class ParkingTests
{
    /// <summary>
    /// Changes the base value of the capacity upgrade in the highway's data, so a test can choose a
    /// capacity other than the usual one.
    /// </summary>
    static void Capacity(HighwayData d, float value)
    {
        var u = d.RestAreaUpgrades.First(x => x.Key == "capacity").Upgrade;
        u.valueBaseValue = value;
    }

    /// <summary>
    /// A capacity of 2.5 works as 3: with two cars inside a third is let in, with three inside no
    /// other is.
    /// </summary>
    [Theory]
    // capacity value, cars inside, one more admitted
    [InlineData(1f, 0, true)]
    [InlineData(1f, 1, false)]
    [InlineData(2.5f, 2, true)]
    [InlineData(2.5f, 3, false)]
    public void A_fractional_capacity_counts_rounded_up(float capacity, int inside, bool admitted)
        => Assert.Equal(admitted, RestAreaEconomy.Admits(capacity, inside));

    /// <summary>
    /// In both rows the gap is 5 seconds minus the attraction value, so a higher value brings cars
    /// more often.
    /// </summary>
    [Theory]
    [InlineData(1f, 4f)]
    [InlineData(2f, 3f)]
    public void Arrivals_come_one_gap_apart(float attract, float gap) => Assert.Equal(gap, RestAreaEconomy.ArrivalGap(attract));

    [Fact]
    public void With_capacity_one_the_next_car_comes_only_after_the_first_left_its_slot()
    {
        var h = new Highway(s => Highway.OpenArea(s, 0, 1), d => Capacity(d, 1f));
        var a = h.Area(0);
        // The first gap lasts 4 s at attraction 1, so the limit of 5 s leaves room for it.
        h.Until(() => a.vehicleEnteredNumber == 1, 5f, "the first car's arrival");
        Assert.Equal(new[] { true, false, false, false, false, false }, a.ParkingSpacesFull.ToArray());
        // Parked for 5 s: until it leaves its slot, the gaps pass without a second car.
        h.Seconds(6f);
        Assert.True(a.ParkingSpacesFull.Count(f => f) <= 1);
        // Money in the chest is the sign that the first car has left its slot, since the payment
        // is made when the slot is freed.
        h.Until(() => a.chestCash > 0f, 20f, "the first car's payment");
        h.Until(() => a.vehicleEnteredNumber == 1, 5f, "a second car");
        Assert.True(a.ParkingSpacesFull[0], "the second car takes the lowest free slot");
    }

    [Fact]
    public void Cars_take_the_lowest_free_slot_and_none_when_all_are_taken()
    {
        var h = new Highway(s => Highway.OpenArea(s, 0, 1));
        var a = h.Area(0);
        // Each Parking call also reserves the slot it returns. ToList makes the calls run just
        // once; a lazy sequence would reserve again whenever it was read.
        var slots = Enumerable.Range(0, a.parkingSlots.Count).Select(_ => a.Parking()!).ToList();
        Assert.Equal(a.parkingSlots, slots);
        Assert.Null(a.Parking());
        // Slot 2 is now the only free one, so the next call has to return it.
        a.FreeParkingSpace(a.parkingSlots[2]);
        Assert.Same(a.parkingSlots[2], a.Parking());
    }

    [Fact]
    public void A_leaving_car_pays_the_food_price_into_the_chest_and_the_money_booster_doubles_it()
    {
        var h = new Highway(s => Highway.OpenArea(s, 0, 1), d =>
        {
            var f = d.RestAreaUpgrades.First(x => x.Key == "foodPrice");
            f.Upgrade.valueBaseValue = 3f;
        });
        var a = h.Area(0);
        h.Refs.Bonus.MoneyMultiplier = 2f;
        var slot = a.Parking()!;
        // No car is involved: freeing the slot is what pays. The food price of 3 times the
        // booster's 2 puts 6 in the chest, in the save and in the floating text.
        a.FreeParkingSpace(slot);
        Assert.Equal(6f, a.chestCash);
        Assert.Equal(6f, h.Store.GetFloat(SaveKeys.RestAreaChest(0)));
        Assert.Equal(UnitConversion.CashUnit(6f), h.Refs.Feedback.LastText);
    }

    [Fact]
    public void Payments_while_the_chest_is_full_are_lost_though_their_amount_shows()
    {
        // The chest starts out marked as ready with 50 inside, so the payment must change neither
        // the live amount nor the saved one.
        var h = new Highway(s => { Highway.OpenArea(s, 0, 1); s.SetInt(SaveKeys.ChestReady(0), 1); s.SetFloat(SaveKeys.RestAreaChest(0), 50f); });
        var a = h.Area(0);
        h.Seconds(0.1f);
        int shown = h.Refs.Feedback.Spawned;
        a.FreeParkingSpace(a.Parking()!);
        Assert.Equal(50f, a.chestCash);
        Assert.Equal(50f, h.Store.GetFloat(SaveKeys.RestAreaChest(0)));
        Assert.Equal(shown + 1, h.Refs.Feedback.Spawned);
    }

    [Fact]
    public void Raising_the_attraction_during_a_gap_leaves_that_gap_as_it_began()
    {
        var h = new Highway(s => { Highway.OpenArea(s, 0, 1); s.SetFloat(SaveKeys.Cash, 1e6f); });
        var a = h.Area(0);
        h.Seconds(1f);
        // From 4 s to 3.2 s a gap; the gap already running keeps its 4 s.
        for (int i = 0; i < 4; i++) a.attractUpgradeButton!.Click_Upgrade();
        Assert.Equal(2f, a.attractUpgrade!.UpgradeValue);
        // 1 s before the clicks and 2.7 s after make 3.7 s, short of the first gap's 4 s. Had the
        // clicks shortened the running gap to 3 s, a car would already be inside.
        h.Seconds(2.7f);
        Assert.Equal(0, a.vehicleEnteredNumber);
        h.Until(() => a.vehicleEnteredNumber == 1, 0.5f, "the car at the end of the first 4 s gap");
        // The next gap is the new one.
        h.Seconds(2.9f);
        Assert.Equal(1, a.vehicleEnteredNumber);
        h.Until(() => a.vehicleEnteredNumber == 2, 0.3f, "the car after the 3 s gap");
    }

    [Fact]
    public void A_car_drives_in_parks_for_five_seconds_and_goes_back_to_its_pool()
    {
        var h = new Highway(s => Highway.OpenArea(s, 0, 1));
        var a = h.Area(0);
        h.Until(() => a.vehicleEnteredNumber == 1, 5f, "an arrival");
        // Searches the world's components because the area gives no direct access to its cars
        // here. Single also asserts that exactly one active car belongs to this area.
        var car = h.Session.World.Objects.SelectMany(o => o.Components).OfType<ParkingCarController>().Single(c => c.IsActiveAndEnabled && c.RestArea == a);
        h.Until(() => car.state == ParkingCarController.CarState.Parked, 15f, "the car parking");
        // The state turns to Parked at the slot's entry point, within 0.1. The car reaches the
        // park point only later, which is why that position is checked after the 4.8 s below.
        Assert.True(Vector3.Distance(car.Transform.Position, car.Slot!.parkingSlotEntryPoint!.Position) <= 0.1f);
        h.Seconds(4.8f);
        Assert.Equal(ParkingCarController.CarState.Parked, car.state);
        Assert.True(Vector3.Distance(car.Transform.Position, car.Slot!.parkingSlotParkPoint!.Position) < 0.01f, "the parked car stands at its park point");
        int inside = a.vehicleEnteredNumber;
        h.Until(() => car.state == ParkingCarController.CarState.Departing, 0.4f, "the departure after 5 s");
        Assert.False(a.ParkingSpacesFull[a.parkingSlots.IndexOf(car.Slot!)], "the slot is freed as the car leaves it");
        // Not compared with one less: another car may arrive during the same 0.4 s and make up for
        // the one that left.
        Assert.True(a.vehicleEnteredNumber <= inside, "the leaving car no longer counts");
        h.Until(() => !car.GameObject.ActiveInHierarchy, 30f, "the car's return to its pool");
    }
}

public class ChestTests
{
    [Fact]
    public void At_capacity_two_the_chest_fills_in_twenty_seconds_of_play()
    {
        var h = new Highway(s => Highway.OpenArea(s, 0, 1));
        var chest = h.Area(0).ChestScript!;
        Assert.Equal(2f, h.Area(0).capacityUpgrade!.UpgradeValue);
        Assert.Equal(20f, chest.CollectDelay);
        // Just under the 20 s delay that capacity 2 gives; the wait below covers the last 0.2 s.
        h.Seconds(19.8f);
        Assert.False(chest.ReadyToCollect);
        h.Until(() => chest.ReadyToCollect, 0.5f, "the full chest");
        Assert.True(chest.touchGetIndication!.ActiveSelf);
        Assert.Equal(1f, chest.jaugeTimer!.FillAmount);
    }

    [Fact]
    public void Quitting_keeps_the_fill_and_a_ready_chest_stays_ready()
    {
        var h = new Highway(s => Highway.OpenArea(s, 0, 1));
        // 12 of 20 seconds is a fill of 0.6. The time spent must survive the restart, and the
        // ranges below allow only for the short run after it.
        h.Seconds(12f);
        h.Restart();
        var chest = h.Area(0).ChestScript!;
        h.Seconds(0.05f);
        Assert.InRange(chest.TimeSpent, 12f, 12.1f);
        Assert.InRange(chest.jaugeTimer!.FillAmount, 0.6f, 0.61f);
        // The limit of 9 s would be too short if the fill had started again from zero, which takes
        // 20 s.
        h.Until(() => chest.ReadyToCollect, 9f, "the chest full 8 s after the restart");
        h.Restart();
        chest = h.Area(0).ChestScript!;
        h.Seconds(0.05f);
        Assert.True(chest.ReadyToCollect);
        Assert.True(chest.touchGetIndication!.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_the_chest_pays_a_full_chest_and_does_nothing_to_a_filling_one()
    {
        var h = new Highway(s => { Highway.OpenArea(s, 0, 1); s.SetFloat(SaveKeys.RestAreaChest(0), 420f); s.SetFloat(SaveKeys.ChestTimeSpent(0), 5f); });
        var a = h.Area(0);
        var chest = a.ChestScript!;
        h.Seconds(0.1f);
        float cash = h.Refs.Wallet.PlayerCashAmount;
        TapChest(h);
        Assert.Equal(420f, a.chestCash);
        // The tap on a filling chest must not reset the timer; the range leaves room for the steps
        // played since the load.
        Assert.InRange(chest.TimeSpent, 5f, 5.3f);
        h.Until(() => chest.ReadyToCollect, 20f, "the full chest");
        cash = h.Refs.Wallet.PlayerCashAmount;
        // Read again just before the second tap, because cars leaving in the meantime may have
        // added to the 420.
        float inside = a.chestCash;
        TapChest(h);
        Assert.False(chest.ReadyToCollect);
        Assert.Equal(0f, a.chestCash);
        Assert.Equal(0f, h.Store.GetFloat(SaveKeys.RestAreaChest(0)));
        Assert.Equal(0, h.Store.GetInt(SaveKeys.ChestReady(0)));
        // At least the chest's content, not exactly that: the wallet may gain other income during
        // the steps of the tap.
        Assert.True(h.Refs.Wallet.PlayerCashAmount >= cash + inside, "the chest's content reached the wallet");
        Assert.False(chest.touchGetIndication!.ActiveSelf);
        // Quitting at once after the collection and starting again shows an empty chest.
        h.Restart();
        Assert.Equal(0f, h.Area(0).chestCash);
        h.Seconds(0.05f);
        Assert.False(h.Area(0).ChestScript!.ReadyToCollect);
    }

    // A real press at the chest's screen point, through the pointer events as the mouse gives it.
    static void TapChest(Highway h)
    {
        var cam = h.Refs.Camera;
        // Only X moves to the area; height and depth stay, so the chest comes into view as it
        // would by travelling along the highway.
        cam.Transform.Position = new Vector3(h.Area(0).Transform.Position.X, cam.Transform.Position.Y, cam.Transform.Position.Z);
        h.Refs.MoveCamera.playerControl = false;
        var volume = h.Refs.Names.Volume(RestAreaBuilder.ChestVolume, 0)!;
        // The centre of the touch volume goes from its local space to the world and then to the
        // screen, so the tap follows the chest wherever it is placed.
        var p3 = cam.WorldToScreenPoint(volume.Transform.TransformPoint(volume.Center));
        var at = new Vector2(p3.X, p3.Y);
        // Press and release take one step each at the same point, and both the finger and the
        // pointer are reported, so the game sees a tap and not a drag.
        h.Session.Step(i => { i.ReportFinger(0, at, true); i.SetPointer(at, true, true, false); });
        h.Session.Step(i => { i.ReportRelease(0, at); i.SetPointer(at, false, false, true); });
    }
}
