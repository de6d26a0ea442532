/*
 * Decides what a simulated player taps, collects and buys, and prices what is on sale. PlaySecond
 * is the entry point: on a visit it collects rewards, spends cash and aims the camera, then
 * spreads the taps over the second's simulation steps. Purchases go through Offers, which
 * estimates the income each item adds, and Value, which ranks the items by gain per coin. A player
 * keeps only its kind, its buying flag and the rest areas it has asked for; cash, booths and time
 * live in the Simulation passed in.
 */
using TollLane.Game.TollBooths;
using TollLane.Game.Upgrades;

namespace TollLane.Balance;

/// Something the player could buy now, with the income per second it is expected to add.
public readonly record struct Offer(string Name, float Price, double Gain, Action Buy, Func<bool>? Done = null);

/// <summary>
/// Active taps the road, Tapper taps the road and then the booths, and Idle taps nothing and acts
/// only on its visits.
/// </summary>
public enum PlayerKind { Active, Idle, Tapper }

/// A way of playing: what the player looks at, taps and buys, once a second or once a visit.
public sealed class Player : IPlayer
{
    public readonly PlayerKind Kind;
    public const int IdleVisitSeconds = 300;
    // How far ahead an active player saves for something better rather than buy what is affordable.
    public const double SaveUpSeconds = 45;
    const int RoadTapsPerSecond = 3;
    const int BoothTapsPerSecond = 4;

    /// <summary>
    /// Filled before the unlock request, so a rest area is asked for once per player even if it
    /// stays locked afterwards.
    /// </summary>
    readonly HashSet<int> restAreasAsked = new();

    /// False for a control run: the player taps as usual but buys and collects nothing.
    public readonly bool Buys;

    public Player(PlayerKind kind, bool buys = true) { Kind = kind; Buys = buys; }

    public string Name => Kind.ToString().ToLowerInvariant();
    public IPlayer WithoutBuying() => new Player(Kind, buys: false);

    /// Plays one second of the game.
    public void PlaySecond(Simulation sim)
    {
        // Idle steps exactly 60 per call, so its seconds stay whole and the visits fall at 0, 300,
        // 600 and so on.
        bool visit = Kind != PlayerKind.Idle || (long)sim.Seconds % IdleVisitSeconds == 0;
        if (visit && Buys)
        {
            bool videos = Kind != PlayerKind.Idle;
            Collect(sim, videos);
            if (Kind == PlayerKind.Idle) BuyAll(sim);
            else BuyBest(sim);
        }
        // The simulation holds this target until the next call, so an idle player's camera stays
        // by the booths between visits.
        if (visit) sim.PanTowards(CameraTarget(sim));
        int taps = Kind == PlayerKind.Idle ? 0 : RoadTapsPerSecond + (Kind == PlayerKind.Tapper ? BoothTapsPerSecond : 0);
        int stepsLeft = Simulation.StepsPerSecond;
        for (int t = 0; t < taps; t++)
        {
            // Dividing what is left by the taps still to come loses no step to rounding: three
            // taps wait 20 steps each, and seven wait 8, 8, 8, 9, 9, 9 and 9, which makes 60 both
            // times.
            int gap = stepsLeft / (taps - t);
            sim.Run(gap);
            stepsLeft -= gap;
            if (t < RoadTapsPerSecond) TapRoad(sim);
            else TapBooth(sim);
        }
        sim.Run(stepsLeft);
    }

    // The newest booths earn the most: keep them on screen (cars spawn only near the camera).
    static float CameraTarget(Simulation sim)
    {
        var unlocked = sim.Refs.Booths.UnlockTollBoothes;
        if (unlocked.Count == 0) return 0f;
        return MathF.Max(sim.Refs.MoveCamera.minX, unlocked[^1].Transform.Position.X - 30f);
    }

    /// <summary>
    /// Picks the visible booth with the highest cash per car, the earlier one on a tie, or null
    /// when none qualifies. With withCar set, only booths that are cashing in count.
    /// </summary>
    static TollBooth? BestBooth(Simulation sim, bool withCar)
    {
        TollBooth? best = null;
        foreach (var b in sim.Refs.Booths.UnlockTollBoothes)
            if ((!withCar || b.IsCashingIn) && b.spawnPoint != null && b.spawnPoint.isVisibleCam
                && (best == null || b.GetActualCash() > best.GetActualCash())) best = b;
        return best;
    }

    static void TapRoad(Simulation sim) => BestBooth(sim, false)?.roadTrigger?.Triggered();

    static void TapBooth(Simulation sim)
    {
        var b = BestBooth(sim, true);
        // The tap may pay at once, outside a step, where Step would not see the gain; Collect
        // measures the wallet around the call and books it.
        if (b != null) sim.Collect(Source.Tolls, b.Triggered);
    }

    /// <summary>
    /// Level-ups come first because the new level can meet a rest area's minimum in the same pass.
    /// With videos allowed, the larger claim is tried through WatchVideo, and the plain one is the
    /// fallback when that returns false.
    /// </summary>
    void Collect(Simulation sim, bool videos)
    {
        var xp = sim.Refs.Experience;
        if (xp.LevelPendingValidation && !xp.RewardPanelIsOpen)
        {
            sim.Refs.Header.ClickLevelUp();
            int before = xp.ExperienceLevel;
            if (!videos || !sim.WatchVideo(Source.LevelUps, xp.ShowAd)) sim.Collect(Source.LevelUps, xp.CollectSkipAds);
            // Logged only when the claim really raised the level; the logged number is one above
            // ExperienceLevel, as in the samples and the summary.
            if (xp.ExperienceLevel > before) sim.Timeline.Add(new TimelineEvent(sim.Seconds, "levelup", (xp.ExperienceLevel + 1).ToString(), 0));
        }
        foreach (var area in sim.RestAreas)
        {
            if (!area.Unlocked && !restAreasAsked.Contains(area.AreaIndex) && area.tollBoothBefore is { Unlocked: true } && xp.ExperienceLevel >= area.UnlockLevelMin && area.chestRewardPanel != null)
            {
                restAreasAsked.Add(area.AreaIndex);
                area.BEFORE_UNLOCK();
                if (!videos || !sim.WatchVideo(Source.UnlockChests, area.COLLECT_CHEST_REWARD_X3)) sim.Collect(Source.UnlockChests, area.COLLECT_CHEST_REWARD);
                sim.Timeline.Add(new TimelineEvent(sim.Seconds, "unlock", "restarea" + area.AreaIndex, 0));
            }
            if (area.Unlocked && area.ChestScript is { ReadyToCollect: true } chest) sim.Collect(Source.Chests, chest.Tap);
        }
        // The boosters below are reached only by watching a video, so a player without videos is
        // done here.
        if (!videos) return;
        var bonus = sim.Refs.Bonus;
        if (bonus.moneyDoubleBoosterBonus is { OfferShown: true }) sim.WatchVideo(Source.MoneyBooster, bonus.ShowAdMoney);
        if (bonus.autoTollBoosterBonus is { OfferShown: true }) sim.WatchVideo(Source.Tolls, bonus.ShowAdAuto);
    }

    // Best value first; saves for a better item it can pay within SaveUpSeconds.
    static void BuyBest(Simulation sim)
    {
        // Offers are rebuilt after each purchase since prices and gains move with it; the cap
        // bounds the purchases made in one second.
        for (int n = 0; n < 30; n++)
        {
            var offers = Offers(sim);
            if (offers.Count == 0) return;
            double income = Math.Max(sim.TollIncome(), 0.01);
            float cash = sim.Cash;
            Offer? best = null;
            // With 100 cash and 10 income per second, items up to 550 compete. If the best value
            // costs 400, nothing is bought and the cash is kept for it, even when a cheaper item
            // is affordable.
            foreach (var o in offers)
                if (o.Price <= cash + income * SaveUpSeconds && (best == null || Value(o) > Value(best.Value))) best = o;
            if (best == null)
                foreach (var o in offers)
                    if (o.Price <= cash && (best == null || Value(o) > Value(best.Value))) best = o;
            if (best == null || best.Value.Price > cash) return;
            if (!Buy(sim, best.Value)) return;
        }
    }

    /// <summary>
    /// Saves for nothing: it buys the best affordable value again and again until nothing fits the
    /// cash, a purchase is refused or the cap is reached.
    /// </summary>
    static void BuyAll(Simulation sim)
    {
        for (int n = 0; n < 500; n++)
        {
            float cash = sim.Cash;
            Offer? best = null;
            foreach (var o in Offers(sim))
                if (o.Price <= cash && (best == null || Value(o) > Value(best.Value))) best = o;
            if (best == null || !Buy(sim, best.Value)) return;
        }
    }

    /// <summary>
    /// A free item ranks above all priced ones, which also avoids dividing by zero.
    /// </summary>
    static double Value(Offer o) => o.Price <= 0f ? double.PositiveInfinity : o.Gain / o.Price;

    static bool Buy(Simulation sim, Offer o)
    {
        bool bought = sim.Buy(o.Name, o.Buy, o.Done);
        // An opened booth gets a second event, "unlock booth3" becoming "booth3", because Summary
        // reads the booth number from that form.
        if (bought && o.Name.StartsWith("unlock booth", StringComparison.Ordinal))
            sim.Timeline.Add(new TimelineEvent(sim.Seconds, "unlock", o.Name["unlock ".Length..], o.Price));
        return bought;
    }

    /// Everything on sale now, each with the income it should add.
    public static List<Offer> Offers(Simulation sim)
    {
        var list = new List<Offer>();
        var info = sim.Refs.Booths.TollsInformationData;
        var unlocked = sim.Refs.Booths.UnlockTollBoothes;
        float flow = sim.Refs.GameManager.TrafficFlowUpgrade?.UpgradeValue ?? 1f;
        double total = sim.TollIncome();
        foreach (var b in unlocked)
        {
            if (b.Level >= info.LevelMax) continue;
            // Cars per second by estimate: an even share of the traffic, capped by how fast the
            // booth serves. A flow of 2 over 4 booths gives 0.5, but a cash-in of 4 seconds caps
            // it at 0.25.
            double model = Math.Min(flow / unlocked.Count, 1.0 / b.CashInDuration0(info));
            // The measured rate starts at zero and climbs slowly, so half the estimate is the
            // floor; otherwise a newly opened booth would look worthless to upgrade.
            double rate = Math.Max(sim.BoothCarsPerSecond(b.TollIndex), 0.5 * model);
            double gain = rate * b.GetActualCash() * (info.LocalTollCashLevelMultiplicator - 1f);
            list.Add(new Offer("level booth" + b.TollIndex, b.UpgradePrice, gain, b.UPGRADE));
        }
        if (unlocked.Count < sim.Booths.Count)
        {
            // Booths open in list order, so the count of open ones is the index of the next. It is
            // on sale only once its rest area, if it has one, is unlocked.
            var next = sim.Booths[unlocked.Count];
            bool open = next.restArea == null || next.restArea.Unlocked;
            if (open)
            {
                double rate = Math.Min(flow / (unlocked.Count + 1), 1.0 / info.LocalTollCashInSpeedBase);
                double gain = rate * next.GetInitialCaseBase() * (sim.Refs.GameManager.GetTips());
                // The last argument lets a free unlock count as bought, since no cash leaves the
                // wallet to prove it.
                list.Add(new Offer("unlock booth" + next.TollIndex, next.UnlockPrice, gain, next.UNLOCK, () => next.Unlocked));
            }
        }
        foreach (var row in sim.Rows)
        {
            var u = row.upgradeData;
            if (u == null || u.IsMaxed()) continue;
            // The row's own promise: its shown percent of today's income.
            double gain = total * GlobalUpgradeButton.NextGainPercent(u) / 100.0;
            // The tiny floor keeps gains above zero when there is no toll income yet, so such rows
            // still rank by price, cheapest first.
            list.Add(new Offer("global " + u.upgradeName, u.UpgradePrice, Math.Max(gain, 1e-9), row.Click_Upgrade));
        }
        for (int i = 0; i < sim.RestAreas.Count; i++)
        {
            var a = sim.RestAreas[i];
            if (!a.Unlocked) continue;
            double income = Math.Max(sim.RestAreaCashPerSecond(i), 1e-9);
            // Scales the area's measured income by the price ratio: a food price going from 10 to
            // 12 promises 20% more.
            Add(list, a.foodPriceUpgradeButton, "food" + i, u => income * (u.GetNextValue() / u.UpgradeValue - 1));
            // A shorter gap means more arrivals, so the ratio is current over next: from 10 to 8
            // seconds is 25% more, weighted down to 17.5%.
            Add(list, a.attractUpgradeButton, "attract" + i, u => income * 0.7 * (Gap(u.UpgradeValue) / Gap(u.GetNextValue()) - 1));
            // Capacity counts in whole units: going from 2.2 to 2.8 rounds up to 3 both times and
            // promises nothing beyond the floor set in Add.
            Add(list, a.capacityUpgradeButton, "capacity" + i, u => income * 0.5 * (MathF.Ceiling(u.GetNextValue()) / MathF.Ceiling(u.UpgradeValue) - 1));
        }
        return list;
    }

    static double Gap(float attract) => TollLane.Game.RestAreas.RestAreaEconomy.ArrivalGap(attract);

    /// <summary>
    /// Skips a missing or maxed row before calling gain, so the estimate functions can rely on
    /// having an upgrade.
    /// </summary>
    static void Add(List<Offer> list, GlobalUpgradeButton? row, string name, Func<GlobalUpgrade, double> gain)
    {
        var u = row?.upgradeData;
        if (row == null || u == null || u.IsMaxed()) return;
        list.Add(new Offer(name, u.UpgradePrice, Math.Max(gain(u), 1e-9), row.Click_Upgrade));
    }
}

/// <summary>
/// Gives Offers the seconds a booth needs per car; one divided by it is the most cars the booth can
/// serve per second.
/// </summary>
static class BoothExtensions
{
    /// The booth's cash-in time now, without a booster.
    public static double CashInDuration0(this TollBooth b, TollsInformationData info) =>
        info.LocalTollCashInSpeedBase * b.CashInSpeedMultiplicator;
}
