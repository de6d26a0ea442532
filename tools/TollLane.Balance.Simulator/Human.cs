using TollLane.Game.TollBooths;

namespace TollLane.Balance;

/// A way of playing a whole run, one second at a time.
public interface IPlayer
{
    string Name { get; }
    void PlaySecond(Simulation sim);
    /// The same hands without the purchases and rewards: the control run of a probe.
    IPlayer WithoutBuying();
}

/// How a human plays: taps a second, videos or not, the shop or not.
public sealed record HumanStyle(string Key, string Name, double TapsPerSecond, bool Videos, bool Shop = false, bool DiamondFarm = false, bool Tutorial = false)
{
    public static readonly HumanStyle TapsVideos = new("human", "taps 2/s, videos", 2, true);
    /// A new game: the tutorial first, played through what it shows.
    public static readonly HumanStyle TutorialVideos = new("human-tutorial", "taps 2/s, videos, tutorial", 2, true, Tutorial: true);
    public static readonly HumanStyle TapsNoVideos = new("human-novideos", "taps 2/s, no videos", 2, false);
    public static readonly HumanStyle IdleVideos = new("notaps", "no taps, videos", 0, true);
    public static readonly HumanStyle IdleNoVideos = new("notaps-novideos", "no taps, no videos", 0, false);
    public static readonly HumanStyle TapsVideosShop = new("human-shop", "taps 2/s, videos, shop", 2, true, Shop: true);
    /// Asks for the free diamonds twice a minute for the first hour and spends them on warps.
    public static readonly HumanStyle DiamondFarmer = new("diamond-farmer", "taps 2/s, videos, free diamonds 2/min", 2, true, Shop: true, DiamondFarm: true);

    public static readonly HumanStyle[] Table = { TapsVideos, TutorialVideos, TapsNoVideos, IdleVideos, IdleNoVideos, TapsVideosShop, DiamondFarmer };
}

/// A player driven only through what is on screen: every purchase and reward is a press on a shown,
/// uncovered element through the input path, every tap a touch on the booth or road it lands on. Each
/// second it collects what is waiting, buys the cheapest thing it can afford, and taps the best-paying
/// booth (or its road when no car is cashing in) at its rate.
public sealed class HumanPlayer : IPlayer
{
    public readonly HumanStyle Style;
    readonly bool buys;
    double nextTap;
    double nextShopVisit;
    /// Presses refused because the element was not shown or was covered (a purchase then waits), by element.
    public readonly Dictionary<string, int> Refused = new();
    public int RefusedPresses => Refused.Values.Sum();
    /// Video buttons found covered by their wait.
    public int CappedVideos { get; private set; }

    public HumanPlayer(HumanStyle style, bool buys = true)
    {
        Style = style;
        this.buys = buys;
    }

    public string Name => Style.Name;
    public IPlayer WithoutBuying() => new HumanPlayer(Style, buys: false);

    public void PlaySecond(Simulation sim)
    {
        double end = Math.Floor(sim.Seconds) + 1.0;
        sim.PanTowards(CameraTarget(sim));
        if (buys)
        {
            Collect(sim);
            if (Style.Shop) VisitShop(sim);
            BuyCheapest(sim);
        }
        double gap = Style.TapsPerSecond > 0 ? 1.0 / Style.TapsPerSecond : double.PositiveInfinity;
        if (nextTap < sim.Seconds - 1.0) nextTap = sim.Seconds;
        while (sim.Seconds < end)
        {
            if (sim.Seconds >= nextTap)
            {
                nextTap += gap;
                TapBest(sim);
            }
            else sim.Step();
        }
    }

    // Cars come only near the camera: keep the newest booths, the best paying, in view.
    static float CameraTarget(Simulation sim)
    {
        var unlocked = sim.Refs.Booths.UnlockTollBoothes;
        if (unlocked.Count == 0) return 0f;
        return MathF.Max(sim.Refs.MoveCamera.minX, unlocked[^1].Transform.Position.X - 30f);
    }

    static void TapBest(Simulation sim)
    {
        TollBooth? best = null;
        foreach (var b in sim.Refs.Booths.UnlockTollBoothes)
            if (best == null || b.GetActualCash() > best.GetActualCash()) best = b;
        if (best == null) { sim.Step(); return; }
        var names = sim.Refs.Names;
        var booth = names.Volume(TollLane.Game.Scene.BoothBuilder.BoothVolume, best.TollIndex);
        var road = names.Volume(TollLane.Game.Scene.BoothBuilder.RoadVolume, best.TollIndex);
        // A car held at the booth (the tutorial's first) is not cashing in yet: when the road is out of
        // reach the booth is what is left to tap.
        bool tapped = best.IsCashingIn ? sim.Tap(booth) : sim.Tap(road) || sim.Tap(booth);
        if (!tapped) sim.Step();
    }

    // ---- rewards ----

    void Collect(Simulation sim)
    {
        var r = sim.Refs;
        if (sim.CanPress("LevelUp"))
        {
            sim.Press("LevelUp");
            sim.StepUntil(() => sim.CanPress("LevelUpCollect"), 2);
            sim.BookTo(Source.LevelUps);
            if (!Watch(sim, "LevelUpVideo")) Press(sim, "LevelUpCollect");
            sim.StepUntil(() => !r.Experience.RewardPanelIsOpen, 2);
            sim.BookTo(null);
        }
        foreach (var area in sim.RestAreas)
        {
            int n = area.AreaIndex;
            // The offer stands on the site beside the last booth: look there when it is up.
            if (!area.Unlocked && r.Names["RestAreaUnlock" + n].ActiveInHierarchy && !sim.OnScreen("RestAreaUnlock" + n))
            {
                sim.PanTowards(area.Transform.Position.X - 10f);
                sim.StepUntil(() => sim.CanPress("RestAreaUnlock" + n), 8);
                sim.PanTowards(CameraTarget(sim));
            }
            if (sim.CanPress("RestAreaUnlock" + n))
            {
                sim.Press("RestAreaUnlock" + n);
                sim.StepUntil(() => sim.CanPress("ChestCollect" + n), 3);
                sim.BookTo(Source.UnlockChests);
                if (!Watch(sim, "ChestVideo" + n)) Press(sim, "ChestCollect" + n);
                sim.StepUntil(() => sim.CanPress("NewBonusClose" + n) || area.Unlocked, 3);
                sim.BookTo(null);
                if (area.Unlocked) sim.Timeline.Add(new TimelineEvent(sim.Seconds, "unlock", "restarea" + n, 0));
            }
            if (sim.CanPress("NewBonusClose" + n)) sim.Press("NewBonusClose" + n);
            if (area.Unlocked && area.ChestScript is { ReadyToCollect: true })
            {
                sim.BookTo(Source.Chests);
                sim.Tap(r.Names.Volume(TollLane.Game.Scene.RestAreaBuilder.ChestVolume, n), pointerTarget: true);
                sim.Step();
                sim.BookTo(null);
            }
        }
        // The ambulance's panel opens when its booth is tapped (a tap meant for a toll may open it too).
        bool ambulance = sim.CanPress("AmbulanceCollect");
        if (!ambulance && r.AmbulancePanel.AmbulanceAtBooth && r.AmbulancePanel.Current?.Vehicle?.myRoad?.tollBooth is { } at)
            ambulance = sim.Tap(r.Names.Volume(TollLane.Game.Scene.BoothBuilder.BoothVolume, at.TollIndex));
        if (ambulance)
        {
            if (sim.StepUntil(() => sim.CanPress("AmbulanceCollect"), 2))
            {
                sim.BookTo(Source.Ambulances);
                if (!Watch(sim, "AmbulanceVideo")) Press(sim, "AmbulanceCollect");
                sim.StepUntil(() => !r.AmbulancePanel.IsOpen, 2);
                sim.BookTo(null);
            }
        }
        if (Style.Videos)
        {
            if (sim.CanPress("BoosterMoneyVideo")) Watch(sim, "BoosterMoneyVideo");
            if (sim.CanPress("BoosterAutoVideo")) Watch(sim, "BoosterAutoVideo");
        }
    }

    // Presses a video button when this player takes videos, it is not covered by its wait and a video is
    // loaded, then watches to the reward and closes; false when no video was watched.
    bool Watch(Simulation sim, string name)
    {
        if (!Style.Videos || !sim.Refs.Names.TryGetElement(name, out var button)) return false;
        if (button.GetComponent<TollLane.Game.UI.VideoWait>() is { Waiting: true }) { CappedVideos++; return false; }
        if (!sim.Refs.Ads.VideoReady || !sim.CanPress(button, out _)) return false;
        sim.Press(button);
        var sponsor = sim.Session.World.Sponsor;
        if (!sponsor.IsShowing) return false;
        // The window's close button comes with the reward; the player closes at once.
        sim.StepUntil(() => sponsor.RewardEarned, sponsor.VideoSeconds + 5);
        sponsor.Close();
        sim.Step();
        return true;
    }

    void Press(Simulation sim, string name)
    {
        if (!sim.Press(name)) Refuse(name);
    }

    void Refuse(string what) => Refused[what] = Refused.GetValueOrDefault(what) + 1;

    // ---- the shop ----

    void VisitShop(Simulation sim)
    {
        if (sim.Seconds < nextShopVisit) return;
        bool farming = Style.DiamondFarm && sim.Seconds < 3600;
        nextShopVisit = sim.Seconds + (farming ? 30 : 300);
        if (!sim.CanPress("ShopButton")) return;
        sim.Press("ShopButton");
        if (!sim.StepUntil(() => sim.CanPress("ShopClose"), 2)) return;
        Watch(sim, "ShopFreeDiamond");
        sim.BookTo(Source.Shop);
        Watch(sim, "TimeWarpFree");
        // The biggest warp the diamonds pay for, bought whenever it pays more than a minute of income.
        var warps = sim.Refs.Shop.timewarps;
        for (int i = warps.Count - 1; i >= 0; i--)
        {
            var w = warps[i];
            if (w.GetByRV || sim.Refs.Diamonds.Diamonds < w.price) continue;
            int bought = warps.Take(i).Count(x => !x.GetByRV);
            if (sim.StepUntil(() => sim.CanPress("TimeWarp" + bought), 2)) Press(sim, "TimeWarp" + bought);
            break;
        }
        sim.BookTo(null);
        sim.Press("ShopClose");
        sim.StepUntil(() => !sim.Refs.Shop.IsOpen, 2);
    }

    // ---- purchases ----

    void BuyCheapest(Simulation sim)
    {
        // A purchase whose button could not be reached is passed over for the next cheapest this second.
        var passed = new HashSet<string>();
        for (int n = 0; n < 8; n++)
        {
            Offer? cheapest = null;
            foreach (var o in Player.Offers(sim))
                if (o.Price <= sim.Cash && !passed.Contains(o.Name) && (cheapest == null || o.Price < cheapest.Value.Price)) cheapest = o;
            if (cheapest is not Offer offer) break;
            if (!Buy(sim, offer)) passed.Add(offer.Name);
        }
        CloseGlobalPanel(sim);
    }

    bool Buy(Simulation sim, Offer o)
    {
        float before = sim.Cash;
        bool done = false;
        if (o.Name.StartsWith("global ", StringComparison.Ordinal)) done = BuyGlobal(sim, o.Name["global ".Length..]);
        else if (o.Name.StartsWith("unlock booth", StringComparison.Ordinal)) done = UnlockBooth(sim, int.Parse(o.Name["unlock booth".Length..]));
        else if (o.Name.StartsWith("level booth", StringComparison.Ordinal)) done = LevelBooth(sim, int.Parse(o.Name["level booth".Length..]));
        else
        {
            foreach (var (prefix, element) in RestAreaRows)
                if (o.Name.StartsWith(prefix, StringComparison.Ordinal))
                    done = BuyRestArea(sim, int.Parse(o.Name[prefix.Length..]), element);
        }
        float paid = before - sim.Cash;
        bool unlock = o.Name.StartsWith("unlock booth", StringComparison.Ordinal);
        // The first booth is built for nothing: it counts when it is built.
        if (!done || (paid <= 0f && !unlock)) return false;
        sim.Timeline.Add(new TimelineEvent(sim.Seconds, "buy", o.Name, paid));
        if (unlock)
            sim.Timeline.Add(new TimelineEvent(sim.Seconds, "unlock", o.Name["unlock ".Length..], paid));
        return true;
    }

    static readonly (string prefix, string element)[] RestAreaRows =
        { ("food", "RestAreaFoodPrice"), ("attract", "RestAreaAttract"), ("capacity", "RestAreaCapacity") };

    bool BuyGlobal(Simulation sim, string upgradeName)
    {
        var row = sim.Rows.FirstOrDefault(x => x.upgradeData?.upgradeName == upgradeName);
        if (row?.buyableButtonVisual == null) return false;
        if (!sim.CanPress(row.buyableButtonVisual, out _))
        {
            // Something in the way (the tutorial's dimming) is no reason to wait: the purchase is passed over.
            if (sim.Refs.GameManager.IsOpen || !sim.Press("GlobalPanelHandle")) { Refuse("global " + upgradeName); return false; }
            sim.StepUntil(() => sim.CanPress(row.buyableButtonVisual, out _), 2);
        }
        if (sim.Press(row.buyableButtonVisual)) return true;
        Refuse("global " + upgradeName);
        return false;
    }

    void CloseGlobalPanel(Simulation sim)
    {
        if (!sim.Refs.GameManager.IsOpen) return;
        sim.Press("GlobalPanelHandle");
        sim.Run(Simulation.StepsPerSecond / 2);
    }

    bool UnlockBooth(Simulation sim, int n)
    {
        CloseGlobalPanel(sim);
        var booth = sim.Booths[n];
        // The offer floats over the site: bring it on screen if it is not.
        if (!sim.CanPress("Unlock" + n) && !sim.OnScreen("Unlock" + n))
        {
            sim.PanTowards(booth.Transform.Position.X - 10f);
            sim.StepUntil(() => sim.CanPress("Unlock" + n), 8);
        }
        bool pressed = sim.Press("Unlock" + n);
        if (!pressed) Refuse("Unlock" + n);
        sim.PanTowards(CameraTarget(sim));
        return pressed && booth.Unlocked;
    }

    bool LevelBooth(Simulation sim, int n)
    {
        CloseGlobalPanel(sim);
        var booth = sim.Booths[n];
        string open = "GoToUpgrade" + n, buy = "BoothUpgrade" + n, close = "BoothClose" + n;
        return BuyThroughPanel(sim, open, buy, close, booth.Transform.Position.X);
    }

    /// Opens a panel by its button (panning to it first when it is off screen), presses one buy button
    /// in it, closes it and pans back.
    bool BuyThroughPanel(Simulation sim, string open, string buy, string close, float worldX)
    {
        if (!sim.CanPress(open) && !sim.OnScreen(open))
        {
            sim.PanTowards(worldX - 10f);
            sim.StepUntil(() => sim.CanPress(open), 8);
        }
        if (!sim.Press(open)) { Refuse(open); sim.PanTowards(CameraTarget(sim)); return false; }
        bool ok = sim.StepUntil(() => sim.CanPress(buy), 3) && sim.Press(buy);
        if (!ok) Refuse(buy);
        sim.StepUntil(() => sim.CanPress(close), 2);
        sim.Press(close);
        sim.StepUntil(() => !sim.CanPress(close), 2);
        sim.PanTowards(CameraTarget(sim));
        return ok;
    }

    bool BuyRestArea(Simulation sim, int n, string element)
    {
        CloseGlobalPanel(sim);
        var area = sim.RestAreas[n];
        // The gear turns into a MAX badge once a row is at its top; both open the panel.
        string gear = sim.CanPress("RestAreaGearMax" + n) || (sim.Refs.Names["RestAreaGearMax" + n].ActiveSelf && !sim.Refs.Names["RestAreaGear" + n].ActiveSelf)
            ? "RestAreaGearMax" + n : "RestAreaGear" + n;
        string buy = element + n, close = "RestAreaClose" + n;
        return BuyThroughPanel(sim, gear, buy, close, area.Transform.Position.X);
    }
}
