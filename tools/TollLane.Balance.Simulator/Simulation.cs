using TollLane.Game.Core;
using TollLane.Game.RestAreas;
using TollLane.Game.Scene;
using TollLane.Game.TollBooths;
using TollLane.Game.Upgrades;
using TollLane.Platform.Input;
using TollLane.Platform.Storage;

namespace TollLane.Balance;

/// Where cash comes from, as the ledger splits it.
public enum Source { Tolls, MoneyBooster, LevelUps, Chests, UnlockChests, Ambulances, Shop }

/// One played game: the real session stepped at the window's fixed step, every player action a real
/// operation of the scene, and every cash movement booked to its source.
public sealed class Simulation
{
    public const int StepsPerSecond = 60;

    public readonly GameSession Session;
    public readonly SceneRefs Refs;
    public readonly Timeline Timeline = new();
    public readonly double[] Earned = new double[Enum.GetValues<Source>().Length];
    public long Steps { get; private set; }
    public double Seconds => Steps / (double)StepsPerSecond;

    // Cars each booth paid for lately (an average over about a minute), the player's sense of which booth earns.
    readonly double[] boothRate;
    readonly bool[] wasCashing;
    readonly double[] restAreaRate;
    readonly float[] lastChest;
    float scroll;
    float? panTarget;
    Source? booking;

    /// The local clock runs with the simulated time, so the videos' cooldowns and daily caps pass as they would.
    public readonly DateTime StartedAt = new(2026, 3, 10, 9, 0, 0);

    public Simulation(KeyValueStore store, int seed, HighwayData? data = null, bool tutorial = false)
    {
        if (!tutorial) store.SetInt(SaveKeys.Tutorial, 1);
        Session = new GameSession(store, seed, new TollLane.Platform.Services.LocalClock(() => StartedAt.AddSeconds(Seconds)), data: data);
        Session.Load();
        Refs = Session.Refs;
        boothRate = new double[Refs.Booths.TollBoothes.Count];
        wasCashing = new bool[boothRate.Length];
        restAreaRate = new double[Refs.RestAreas.restAreas.Count];
        lastChest = new float[restAreaRate.Length];
    }

    public CurrencyManager Wallet => Refs.Wallet;
    public float Cash => Wallet.PlayerCashAmount;
    public IReadOnlyList<TollBooth> Booths => Refs.Booths.TollBoothes;
    public IReadOnlyList<RestArea> RestAreas => Refs.RestAreas.restAreas;
    public IReadOnlyList<GlobalUpgradeButton> Rows => Refs.UpgradeRows;
    public int Unlocked => Refs.Booths.UnlockTollBoothes.Count;
    public double BoothCarsPerSecond(int i) => boothRate[i];
    public double RestAreaCashPerSecond(int i) => restAreaRate[i];

    /// Toll income the booths make now, per second, from the cars they have lately been paid for.
    public double TollIncome()
    {
        double sum = 0;
        for (int i = 0; i < Booths.Count; i++)
            if (Booths[i].Unlocked) sum += boothRate[i] * Booths[i].GetActualCash();
        return sum * MoneyFactor;
    }

    double MoneyFactor => Refs.Bonus.MoneyMultiplier == 2f ? 2.0 : 1.0;

    /// Pans the camera with the wheel to near <paramref name="x"/> and keeps it there until the next call.
    public void PanTowards(float x)
    {
        panTarget = x;
        Aim();
    }

    // Checked every step: the wheel stops near the target and turns back if the glide carries the camera on,
    // so a player who looks away between visits does not leave the camera drifting away from the booths.
    void Aim()
    {
        if (panTarget is not float x) { scroll = 0f; return; }
        float at = Refs.Camera.Transform.Position.X;
        if (MathF.Abs(at - x) < 4f) scroll = 0f;
        else scroll = x > at ? -1f : 1f;
    }

    /// One fixed step; what the wallet gained inside it is toll cash (doubled cars go to the booster).
    public void Step(Action<TouchInput>? input = null)
    {
        float before = Cash;
        Aim();
        float s = scroll;
        Session.Step(s == 0f && input == null ? null : t => { if (s != 0f) t.ReportScroll(s); input?.Invoke(t); });
        float gained = Cash - before;
        if (gained > 0f && booking is Source to) Earned[(int)to] += gained;
        else if (gained > 0f)
        {
            if (MoneyFactor == 2.0)
            {
                Earned[(int)Source.Tolls] += gained / 2.0;
                Earned[(int)Source.MoneyBooster] += gained / 2.0;
            }
            else Earned[(int)Source.Tolls] += gained;
        }
        Steps++;
        const double keep = 1.0 / (60.0 * StepsPerSecond);
        for (int i = 0; i < boothRate.Length; i++)
        {
            var b = Booths[i];
            bool cashing = b.VehicleCashingIn;
            double paid = wasCashing[i] && !cashing ? StepsPerSecond : 0.0;
            wasCashing[i] = cashing;
            boothRate[i] += (paid - boothRate[i]) * keep;
        }
        for (int i = 0; i < restAreaRate.Length; i++)
        {
            float c = RestAreas[i].chestCash;
            double added = c > lastChest[i] ? (c - lastChest[i]) * StepsPerSecond : 0.0;
            lastChest[i] = c;
            restAreaRate[i] += (added - restAreaRate[i]) * keep;
        }
    }

    /// Books what the wallet gains from now on to <paramref name="source"/> (null: back to tolls).
    public void BookTo(Source? source) => booking = source;

    /// Steps until the condition holds; false when it did not within the time.
    public bool StepUntil(Func<bool> condition, double seconds)
    {
        long end = Steps + (long)(seconds * StepsPerSecond);
        while (!condition())
        {
            if (Steps >= end) return false;
            Step();
        }
        return true;
    }

    // The interface as the mouse meets it: an element counts as pressable when it is shown, on screen, and
    // the pointer's own ray cast at its centre lands on it (not on something covering it).
    public bool CanPress(TollLane.Platform.Scene.GameObject? target, out System.Numerics.Vector2 at)
    {
        at = default;
        if (target == null || target.IsDestroyed || !target.ActiveInHierarchy) return false;
        var canvas = target.GetComponentInParent<TollLane.Platform.UI.Canvas>();
        var rt = target.GetComponent<TollLane.Platform.UI.RectTransform>();
        if (canvas == null || !canvas.Enabled || rt == null) return false;
        // A panel that has just opened ignores clicks for a moment: a person's press lands after it.
        if (target.GetComponentInParent<TollLane.Game.UI.UIBehaviourBase>() is { IgnoresClicks: true }) return false;
        at = rt.GetScaledRect().Center * canvas.ScaleFactor;
        if (at.X < 0 || at.Y < 0 || at.X > canvas.ScreenWidth || at.Y > canvas.ScreenHeight) return false;
        var hit = TollLane.Platform.UI.EventSystem.Of(Session.World).Raycast(at);
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t.GameObject == target) return true;
        return false;
    }

    /// Shown, and its centre inside the screen (whether or not something covers it).
    public bool OnScreen(string name)
    {
        if (!Refs.Names.TryGetElement(name, out var target) || !target.ActiveInHierarchy) return false;
        var canvas = target.GetComponentInParent<TollLane.Platform.UI.Canvas>();
        var rt = target.GetComponent<TollLane.Platform.UI.RectTransform>();
        if (canvas == null || !canvas.Enabled || rt == null) return false;
        var at = rt.GetScaledRect().Center * canvas.ScaleFactor;
        return at.X >= 0 && at.Y >= 0 && at.X <= canvas.ScreenWidth && at.Y <= canvas.ScreenHeight;
    }

    public bool CanPress(string name) => Refs.Names.TryGetElement(name, out var go) && CanPress(go, out _);

    /// Presses an element with finger 0, down in one step and up in the next; false (and nothing pressed)
    /// when it is not shown or something covers it.
    public bool Press(TollLane.Platform.Scene.GameObject? target)
    {
        if (!CanPress(target, out var at)) return false;
        Touch(at);
        return true;
    }

    public bool Press(string name) => Refs.Names.TryGetElement(name, out var go) && Press(go);

    /// Taps a world volume at its centre on screen; false when it is hidden, off screen or under the interface.
    /// A volume that is itself a pointer target (a chest) must be what the pointer's ray cast meets.
    public bool Tap(TollLane.Platform.Physics.BoxCollider? volume, bool pointerTarget = false)
    {
        if (volume == null || !volume.IsAlive || !volume.GameObject.ActiveInHierarchy) return false;
        var cam = Refs.Camera;
        var p = cam.WorldToScreenPoint(volume.Transform.TransformPoint(volume.Center));
        var at = new System.Numerics.Vector2(p.X, p.Y);
        if (at.X < 0 || at.Y < 0 || at.X > cam.ScreenWidth || at.Y > cam.ScreenHeight) return false;
        var hit = TollLane.Platform.UI.EventSystem.Of(Session.World).Raycast(at);
        if (pointerTarget)
        {
            bool on = false;
            for (var t = hit?.Transform; t != null && !on; t = t.Parent) on = t.GameObject == volume.GameObject;
            if (!on) return false;
        }
        else if (hit != null) return false;
        Touch(at);
        return true;
    }

    void Touch(System.Numerics.Vector2 at)
    {
        Step(input => { input.ReportFinger(0, at, true); input.SetPointer(at, down: true, held: true, up: false); });
        Step(input => { input.ReportRelease(0, at); input.SetPointer(at, down: false, held: false, up: true); });
    }

    public void Run(int steps)
    {
        for (int i = 0; i < steps; i++) Step();
    }

    /// A player action: whatever it adds to the wallet is booked to <paramref name="source"/>.
    public void Collect(Source source, Action action)
    {
        float before = Cash;
        action();
        float gained = Cash - before;
        if (gained > 0f) Earned[(int)source] += gained;
        if (source == Source.Chests) SyncChests();
    }

    void SyncChests()
    {
        for (int i = 0; i < lastChest.Length; i++) lastChest[i] = RestAreas[i].chestCash;
    }

    /// A purchase: true when the wallet paid for it (a refused request changes nothing).
    public bool Buy(string what, Action action, Func<bool>? done = null)
    {
        float before = Cash;
        action();
        float paid = before - Cash;
        // A free unlock pays nothing: it counts when it happened.
        if (paid <= 0f && (done == null || !done())) return false;
        Timeline.Add(new TimelineEvent(Seconds, "buy", what, paid));
        return true;
    }

    /// Watches the sponsor video the last operation asked for, to its end, then closes it; false when
    /// none was ready (the request did nothing). The reward lands while the video is on screen.
    public bool WatchVideo(Source source, Action ask)
    {
        var sponsor = Session.World.Sponsor;
        if (!Refs.Ads.VideoReady) return false;
        booking = source;
        try
        {
            Collect(source, ask);
            if (!sponsor.IsShowing) return false;
            while (sponsor.IsShowing && !sponsor.RewardEarned) Step();
            Collect(source, sponsor.Close);
            Step();
        }
        finally { booking = null; }
        if (source == Source.Chests) SyncChests();
        return true;
    }
}
