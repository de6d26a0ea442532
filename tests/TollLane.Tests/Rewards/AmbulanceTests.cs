/*
 * Checks the ambulance from its scheduling to its departure by driving a whole simulated game
 * forward in time, not by calling the ambulance alone. Tests seed a store through their class's
 * Game helper, raise needAmbulance or let the schedule do it, wait for the vehicle to reach the
 * state of interest, then act through the booth or the panel and read the wallet, road and HUD.
 * The first class follows one ambulance at a time; the second covers two at once and the width of
 * the view. Switching canSpawn off holds back ordinary traffic while a test arranges the road.
 */
using System.Numerics;
using TollLane.Game.Core;
using TollLane.Game.Rewards;
using TollLane.Tests.Core;

namespace TollLane.Tests.Rewards;

public class AmbulanceTests
{
    /// <summary>
    /// Opens booth 0 and starts at level 1, the lower of the two levels at which the scheduling
    /// test expects ambulances or their absence. A cashInSeconds of 0 keeps the speed from the
    /// game's own data.
    /// </summary>
    static GameFixture Game(int level = 1, int diamonds = 20, float cashInSeconds = 0f)
    {
        var g = new GameFixture(s =>
        {
            s.SetInt(SaveKeys.Toll(0), 1);
            s.SetInt(SaveKeys.Level, level);
            s.SetInt(SaveKeys.Diamonds, diamonds);
        });
        if (cashInSeconds > 0f)
        {
            // Setup has to follow the change, so that booth 0 works from the new base and not from
            // the one it was built with.
            g.Refs.Booths.myTollsInformationData.localTollCashInSpeedBase = cashInSeconds;
            g.Refs.Booths.TollBoothes[0].Setup();
        }
        return g;
    }

    static Ambulance? Find(GameFixture g) => g.World.FindObjectOfType<Ambulance>();

    /// An ambulance from the spawner, standing at booth 0.
    static Ambulance AtBooth(GameFixture g)
    {
        // Raising the flag by hand skips the scheduled wait, which at level 1 is longer than 89 s.
        g.Refs.Vehicles.needAmbulance = true;
        g.Until(() => Find(g) != null, 5f, "an ambulance spawning");
        var a = Find(g)!;
        var booth = g.Refs.Booths.TollBoothes[0];
        // Compared with this ambulance's own vehicle, because an ordinary car standing at the
        // booth first must not end the wait.
        g.Until(() => booth.ActualVehicle == a.Vehicle, 20f, "the ambulance reaching the booth");
        return a;
    }

    [Fact]
    public void At_level_0_none_is_scheduled_and_at_level_1_periods_do_not_pile_up()
    {
        var g = Game(level: 0);
        g.Seconds(200f);
        Assert.False(g.Refs.Vehicles.needAmbulance);
        Assert.Null(Find(g));

        g = Game(level: 1);
        // With spawning off the request can only wait. It must be absent after 89 s and present
        // after 289 s; being a bool, it holds one request however many periods have passed.
        g.Refs.Vehicles.canSpawn = false;
        g.Seconds(89f);
        Assert.False(g.Refs.Vehicles.needAmbulance);
        g.Seconds(200f);
        Assert.True(g.Refs.Vehicles.needAmbulance);
        g.Refs.Vehicles.canSpawn = true;
        g.Until(() => Find(g) != null, 5f, "the pending ambulance spawning");
        Assert.False(g.Refs.Vehicles.needAmbulance);
        // Ten more seconds give a second, piled-up request time to put another ambulance on the
        // road before they are counted.
        g.Seconds(10f);
        var all = new List<Ambulance>();
        g.World.FindObjectsOfType(all);
        Assert.Single(all);
    }

    [Fact]
    public void A_road_tap_never_makes_the_ambulance()
    {
        var g = Game();
        // No automatic spawning, so each car on the road comes from a tap. The pending flag must
        // survive all three taps: a tap that consumed it would use up the scheduled ambulance.
        g.Refs.Vehicles.canSpawn = false;
        g.Refs.Vehicles.needAmbulance = true;
        var booth = g.Refs.Booths.TollBoothes[0];
        for (int i = 0; i < 3; i++)
        {
            g.Refs.Vehicles.TriggeredSpawn(0, booth);
            g.Seconds(1.5f);
        }
        Assert.Null(Find(g));
        Assert.True(g.Refs.Vehicles.needAmbulance);
        // Without this the test would also pass if the taps spawned nothing at all.
        Assert.True(booth.road!.VehicleOnMeCount > 0);
    }

    [Fact]
    public void Expiry_at_the_booth_frees_it_and_the_next_car_is_cashed_normally()
    {
        var g = Game();
        var a = AtBooth(g);
        var booth = g.Refs.Booths.TollBoothes[0];
        // An ordinary car starts cashing in by itself here. Five seconds of standing with
        // IsCashingIn still false show that the ambulance does not, but waits for a tap.
        g.Seconds(5f);
        Assert.Same(a.Vehicle, booth.ActualVehicle);
        Assert.False(booth.IsCashingIn);
        // Read before the expiry, so that the rise awaited at the end can only come from later
        // payments.
        float cash = g.Refs.Wallet.PlayerCashAmount;
        g.Until(() => !a.OnRoad, 25f, "the countdown running out");
        Assert.False(g.Refs.AmbulancePanel.IsOpen);
        g.Until(() => booth.ActualVehicle != null && booth.IsCashingIn, 10f, "the next car cashing in");
        g.Until(() => g.Refs.Wallet.PlayerCashAmount > cash, 10f, "the next car paying");
    }

    [Fact]
    public void The_next_period_sends_the_same_car_again_with_all_its_state_afresh()
    {
        var g = Game();
        var first = AtBooth(g);
        var lights = first.GetComponent<AmbulanceLights>()!;
        g.Until(() => !first.OnRoad, 30f, "the first countdown running out");
        Assert.Null(g.Refs.AmbulancePanel.Current);
        Assert.False(first.CountingDown);
        // The queue that built up behind it drains first, so the second trip starts on a clear road.
        var road = g.Refs.Booths.TollBoothes[0].road!;
        g.Refs.Vehicles.canSpawn = false;
        g.Until(() => road.VehicleOnMeCount == 0, 60f, "the queue draining");
        g.Refs.Vehicles.canSpawn = true;

        var again = AtBooth(g);
        // One object serves both trips, so whatever the first left behind (gone flag, stopped
        // countdown, panel link, lamps) would still show here if it were not reset.
        Assert.Same(first, again);
        Assert.Same(again, g.Refs.AmbulancePanel.Current);
        Assert.False(again.IsGone);
        Assert.True(again.CountingDown);
        // A fresh countdown: no more than the road's drive and a few seconds at the booth gone from it.
        Assert.InRange(again.TimeLeft, again.chronoTime - 20f, again.chronoTime - 0.4f);
        // Comparing the two with != demands that exactly one lamp is lit; both on or both off
        // fails.
        Assert.True(lights.red!.ActiveSelf != lights.blue!.ActiveSelf);
        Assert.Equal(2, g.Refs.Vehicles.AmbulancesSent);
        g.Until(() => !again.OnRoad, 30f, "the second countdown running out");
        var booth = g.Refs.Booths.TollBoothes[0];
        g.Until(() => booth.ActualVehicle != null && booth.IsCashingIn, 10f, "the next car cashing in after the second trip");
    }

    [Fact]
    public void Expiry_mid_queue_removes_it_there_and_the_car_behind_closes_up()
    {
        // Cars take a minute at the booth, so the first stands while the ambulance waits behind it.
        var g = Game(cashInSeconds: 60f);
        var booth = g.Refs.Booths.TollBoothes[0];
        var road = booth.road!;
        // Spawning is off except while the ambulance is awaited, which fixes the queue order:
        // ordinary car, ambulance, then a second ordinary car.
        g.Refs.Vehicles.canSpawn = false;
        g.Refs.Vehicles.SpawnVehicle(booth);
        g.Until(() => booth.ActualVehicle != null, 20f, "the first car reaching the booth");
        g.Refs.Vehicles.canSpawn = true;
        g.Refs.Vehicles.needAmbulance = true;
        g.Until(() => Find(g) != null, 5f, "an ambulance spawning");
        var a = Find(g)!;
        g.Refs.Vehicles.canSpawn = false;
        g.Seconds(2f);
        g.Refs.Vehicles.SpawnVehicle(booth);
        // Queue positions count from the booth: 0 is the car being served, 1 the ambulance, 2 the
        // car just spawned.
        var behind = road.GetVehicle(2)!;
        g.Seconds(8f);
        Assert.Equal(1, a.Vehicle!.vehIndex);
        float zBefore = behind.Transform.Position.Z;
        // From the first car's arrival the waits add up to at most 5 + 2 + 8 + 25 + 5 = 45 s,
        // under its 60 s at the booth, so it is still at the head when the last line checks it.
        g.Until(() => !a.OnRoad, 25f, "the countdown running out");
        // One of three has left from the middle, so the follower's index drops from 2 to 1.
        Assert.Equal(2, road.VehicleOnMeCount);
        Assert.Equal(1, behind.vehIndex);
        g.Seconds(5f);
        // The new index alone is not enough: the car must also drive up into the gap. Z grows
        // towards the booth.
        Assert.True(behind.Transform.Position.Z > zBefore + 2f, "the car behind stayed at " + behind.Transform.Position.Z);
        Assert.Same(road.GetVehicle(0), booth.ActualVehicle);
    }

    /// <summary>
    /// The offer is 35 times the best booth's 200, so 7000. The video pays three times that, and x5
    /// pays five times for 2 diamonds (20 to 18). The last row holds 1 diamond, too few for x5, so
    /// nothing is paid or spent; a reward of 0 marks that refusal in the checks below.
    /// </summary>
    [Theory]
    [InlineData("plain", 20, 7000f, 20)]
    [InlineData("video", 20, 21000f, 20)]
    [InlineData("x5", 20, 35000f, 18)]
    [InlineData("x5", 1, 0f, 1)]
    public void Best_booth_200_offers_7000_and_pays_by_the_way_chosen(string way, int diamonds, float reward, int diamondsAfter)
    {
        var g = Game(diamonds: diamonds);
        // Booth 0 multiplies its base by 1.1, so dividing first makes it pay a round 200 a car.
        g.Refs.Booths.myTollsInformationData.tollCashBase = 200f / 1.1f;
        g.Refs.Booths.TollBoothes[0].Setup();
        Assert.Equal(200f, g.Refs.Booths.TollBoothes[0].GetActualCash(), 3);
        // The video is loaded before the ambulance is requested, so that loading takes nothing
        // from the countdown.
        g.Until(() => g.Refs.Ads.IsReady(), 5f, "the video loading");
        var a = AtBooth(g);
        g.Refs.Booths.TollBoothes[0].Triggered();
        var hud = g.Refs.AmbulancePanel;
        Assert.True(hud.IsOpen);
        Assert.Equal(7000f, a.RewardCount, 2);
        Assert.Equal(UnitConversion.CashUnit(7000f) + " is enough", hud.rewardText!.Text);
        Assert.Equal(UnitConversion.CashUnit(21000f), hud.rewardTextAd!.Text);
        float cash = g.Refs.Wallet.PlayerCashAmount;
        switch (way)
        {
            case "plain": hud.COLLECT_REWARD(); break;
            case "video": hud.ShowAd(); g.World.Sponsor.WatchToEnd(); break;
            case "x5": hud.COLLECT_REWARD_X5(); break;
        }
        Assert.Equal(cash + reward, g.Refs.Wallet.PlayerCashAmount, 1);
        Assert.Equal(diamondsAfter, g.Refs.Diamonds.Diamonds);
        // A refused x5 leaves the panel open and the ambulance standing. A paid offer closes the
        // panel at once, while the ambulance gets 2.5 s to leave the road.
        Assert.Equal(reward == 0f, hud.IsOpen);
        g.Seconds(2.5f);
        Assert.Equal(reward == 0f, a.OnRoad);
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_keeps_the_offer()
    {
        var g = Game();
        g.Until(() => g.Refs.Ads.IsReady(), 5f, "the video loading");
        AtBooth(g);
        g.Refs.Booths.TollBoothes[0].Triggered();
        float cash = g.Refs.Wallet.PlayerCashAmount;
        g.Refs.AmbulancePanel.ShowAd();
        // Closing ends the video without its reward, so the wallet must be exactly unchanged and
        // the player can still choose another way to collect.
        g.World.Sponsor.Close();
        Assert.Equal(cash, g.Refs.Wallet.PlayerCashAmount);
        Assert.True(g.Refs.AmbulancePanel.IsOpen);
    }

    [Fact]
    public void The_side_shown_does_not_switch_while_it_stays_out_of_view()
    {
        var g = Game();
        var cam = g.Refs.Camera.Transform;
        var boothX = g.Refs.Booths.TollBoothes[0].Transform.Position.X;
        var hud = g.Refs.AmbulancePanel;
        // Moves only X. Clearing playerControl also matters at the end of the test, where its
        // return to true signals that the camera's slide is over.
        void CameraAt(float x) { var p = cam.Position; cam.Position = new Vector3(x, p.Y, p.Z); g.Refs.MoveCamera.playerControl = false; }
        CameraAt(boothX - 45f);
        var a = AtBooth(g);
        // Placed again because many frames have run since the first call, and the checks need the
        // exact offset. The ambulance is now 45 units to the camera's right.
        CameraAt(boothX - 45f);
        g.Frames(2);
        Assert.True(hud.chronoIndication!.ActiveSelf);
        Assert.True(hud.chronoIndicationRight!.ActiveSelf);
        Assert.False(hud.chronoIndicationLeft!.ActiveSelf);
        // Straight to the other side, never passing through the view band.
        CameraAt(boothX + 45f);
        g.Frames(2);
        // The ambulance now lies to the left, yet the right button stays: the side holds until the
        // ambulance has been in view. Only after the stop at boothX does the same camera position
        // show the left one.
        Assert.True(hud.chronoIndicationRight.ActiveSelf);
        Assert.False(hud.chronoIndicationLeft.ActiveSelf);
        CameraAt(boothX);
        g.Frames(2);
        Assert.False(hud.chronoIndication.ActiveSelf);
        Assert.True(a.IsVisible);
        CameraAt(boothX + 45f);
        g.Frames(2);
        Assert.True(hud.chronoIndication.ActiveSelf);
        Assert.True(hud.chronoIndicationLeft.ActiveSelf);
        Assert.False(hud.chronoIndicationRight.ActiveSelf);
        Assert.Matches("^[0-9]+ s$", hud.leftText!.Text);
        // The band's ends count as out of view.
        float ax = a.Transform.Position.X;
        // The offset of ambulance from camera decides visibility. Here it is viewRight - 0.05,
        // just inside the band; in the next placement it is viewRight + 0.05, just outside.
        CameraAt(ax - a.viewRight + 0.05f);
        g.Frames(2);
        Assert.True(a.IsVisible);
        CameraAt(ax - a.viewRight - 0.05f);
        g.Frames(2);
        Assert.False(a.IsVisible);
        Assert.True(hud.chronoIndicationRight.ActiveSelf);
        // The edge button brings the camera to it.
        hud.GO_TO_AMBULANCE();
        float target = a.Transform.Position.X - 5f;
        // The slide aims 5 units left of the ambulance and may stop about 1 unit short, hence the
        // tolerance of 1.01.
        g.Until(() => g.Refs.MoveCamera.playerControl, 10f, "the camera's slide ending");
        Assert.InRange(cam.Position.X, target - 1.01f, target + 1.01f);
    }
}

/// <summary>
/// Uses two open booths and its own helpers, since a search for a single ambulance cannot tell two
/// of them apart.
/// </summary>
public class AmbulanceHudTests
{
    static GameFixture Game()
    {
        var g = new GameFixture(s =>
        {
            s.SetInt(SaveKeys.Toll(0), 1);
            s.SetInt(SaveKeys.Toll(1), 1);
            s.SetInt(SaveKeys.Level, 1);
            s.SetInt(SaveKeys.Diamonds, 20);
        });
        return g;
    }

    /// <summary>
    /// Tests the condition before each frame, so one that already holds advances no time. Counted
    /// at 60 frames a second: a limit of 5 s allows 300 frames.
    /// </summary>
    static void Until(GameFixture g, Func<bool> condition, float seconds, string what)
    {
        for (int i = 0; i < (int)(seconds * 60f); i++)
        {
            if (condition()) return;
            g.Frames(1);
        }
        Assert.Fail("within " + seconds + " s, " + what + " did not happen");
    }

    /// <summary>
    /// Requests an ambulance and returns one that is on the road and is not the other given. Pass
    /// null when none is out yet.
    /// </summary>
    static Ambulance Spawned(GameFixture g, Ambulance? other)
    {
        g.Refs.Vehicles.needAmbulance = true;
        Ambulance? found = null;
        var all = new List<Ambulance>();
        Until(g, () =>
        {
            // Emptied before each search, so that the filter sees only what this frame's search
            // added.
            all.Clear();
            g.World.FindObjectsOfType(all);
            // The OnRoad and IsGone tests are needed because ambulance objects outlive their trip
            // and a finished one may still be found.
            found = all.FirstOrDefault(a => a != other && a.OnRoad && !a.IsGone);
            return found != null;
        }, 5f, "an ambulance spawning");
        return found!;
    }

    [Fact]
    public void A_reward_card_left_open_does_not_stop_the_next_ambulance_or_take_the_taps_around_it()
    {
        var g = Game();
        var hud = g.Refs.AmbulancePanel;
        var first = Spawned(g, null);
        var booth = first.Vehicle!.myRoad!.tollBooth!;
        Until(g, () => booth.ActualVehicle == first.Vehicle, 20f, "the first ambulance reaching its booth");
        booth.Triggered();
        Assert.True(hud.IsOpen);
        Assert.Same(first, hud.Offered);

        var second = Spawned(g, first);
        Assert.NotSame(first, second);
        // The panel keeps two links: Offered, the ambulance whose card is open, and Watched, the
        // one the edge button follows. A new arrival takes over the second while the first stays
        // with the card.
        Assert.Same(second, hud.Watched);
        // Away from the second one: its edge button shows beside the open card and takes the press.
        var cam = g.Refs.Camera.Transform;
        var p = cam.Position;
        cam.Position = new Vector3(second.Transform.Position.X - 60f, p.Y, p.Z);
        g.Refs.MoveCamera.playerControl = false;
        Until(g, () => second.CountingDown, 2f, "the second countdown starting");
        g.Frames(2);
        Assert.True(hud.chronoIndicationRight!.ActiveInHierarchy);
        var events = TollLane.Platform.UI.EventSystem.Of(g.World);
        var edge = hud.chronoIndicationRight.GetComponent<TollLane.Platform.UI.RectTransform>()!.GetScaledRect().Center;
        // The raycast may hit a child of the button, such as its text or image, so the check
        // climbs the parents until it meets the button or runs out.
        bool OnEdge(TollLane.Platform.Scene.Transform? t) => t != null && (t.GameObject == hud.chronoIndicationRight || OnEdge(t.Parent));
        Assert.True(OnEdge(events.Raycast(edge)?.Transform), "the edge button is covered by " + events.Raycast(edge)?.Name);
        // Nothing of the card's layer lies over the world outside the card.
        var corner = new Vector2(40f, 300f);
        var hit = events.Raycast(corner);
        // No hit at all is fine, and so is a hit on some other canvas; only an object under the
        // AmbulancePanel fails.
        Assert.True(hit == null || hit.GetComponentInParent<AmbulancePanel>() == null, "the card's layer took a tap at " + corner);

        // The first offer is collected; the edge button still follows the second ambulance.
        float cash = g.Refs.Wallet.PlayerCashAmount;
        hud.COLLECT_REWARD();
        Assert.True(g.Refs.Wallet.PlayerCashAmount > cash);
        // Time for the paid ambulance to drive off. Its departure must not clear the links to the
        // second, which both Watched and Current still name.
        g.Seconds(2.5f);
        Assert.False(first.OnRoad);
        Assert.Same(second, hud.Watched);
        Assert.Same(second, hud.Current);
        hud.GO_TO_AMBULANCE();
        float target = second.Transform.Position.X - 5f;
        Until(g, () => g.Refs.MoveCamera.playerControl, 15f, "the camera reaching the second ambulance");
        Assert.InRange(cam.Position.X, target - 1.01f, target + 1.01f);
    }

    /// <summary>
    /// Same height with two widths, 16:9 and 4:3, so a band fixed for one shape of window would
    /// fail in the other.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 720)]
    public void The_in_view_band_is_the_windows_visible_width(int width, int height)
    {
        var g = Game();
        var cam = g.Refs.Camera;
        cam.ScreenWidth = width;
        cam.ScreenHeight = height;
        var a = Spawned(g, null);
        g.Refs.MoveCamera.playerControl = false;
        void CameraAt(float x) { var p = cam.Transform.Position; cam.Transform.Position = new Vector3(x, p.Y, p.Z); }
        CameraAt(a.Transform.Position.X);
        g.Frames(2);
        Assert.True(a.IsVisible);
        // Just inside either end the car is on screen; just outside, the edge button says where.
        foreach (var (sign, side) in new[] { (1f, hud: "right"), (-1f, hud: "left") })
        {
            float end = sign > 0 ? a.viewRight : a.viewLeft;
            // With sign 1 the offset becomes viewRight - 0.05, with sign -1 viewLeft + 0.05: both
            // just inside. The second placement flips the 0.05 and lands just outside the same
            // end.
            CameraAt(a.Transform.Position.X - end + sign * 0.05f);
            g.Frames(2);
            Assert.True(a.IsVisible, side + " end, inside");
            float sx = cam.WorldToScreenPoint(a.Transform.Position).X;
            Assert.InRange(sx, 0f, width);
            CameraAt(a.Transform.Position.X - end - sign * 0.05f);
            g.Frames(2);
            Assert.False(a.IsVisible, side + " end, outside");
            Assert.True((sign > 0 ? g.Refs.AmbulancePanel.chronoIndicationRight : g.Refs.AmbulancePanel.chronoIndicationLeft)!.ActiveInHierarchy);
            // Back into view before the other end is tried, because the side shown can change only
            // after the ambulance has been seen.
            CameraAt(a.Transform.Position.X);
            g.Frames(2);
        }
        // The band is as wide as the window shows, less the margins.
        float unitsPerPixel = 2f * cam.OrthographicSize / height;
        // An orthographic size is half the view's height, so the width in world units is width
        // times unitsPerPixel: about 3.56 sizes at 1280x720 and 2.67 at 960x720. The bounds are
        // loose, to leave room for margins and perspective of the tilt.
        Assert.InRange(a.viewRight - a.viewLeft, 0.5f * width * unitsPerPixel, 2.5f * width * unitsPerPixel);
    }
}
