using TollLane.Platform.Services;
using TollLane.Platform.Storage;

namespace TollLane.Platform.Ads;

/// How often each placement may pay a rewarded video, as an ad network caps it: a wait after every
/// rewarded showing and a number a day. The state is kept in the save, so quitting does not reset it,
/// and a clock moved back never makes the wait longer than one cooldown nor hands out a fresh day.
public sealed class VideoAllowance
{
    static readonly DateTime Epoch = new(2020, 1, 1);

    sealed class Rule
    {
        public float CooldownSeconds;
        public int DailyCap;
        public string NextKey = "", DayKey = "", CountKey = "";
    }

    readonly Dictionary<string, Rule> rules = new(StringComparer.Ordinal);
    readonly KeyValueStore store;
    readonly LocalClock clock;

    public VideoAllowance(KeyValueStore store, LocalClock clock)
    {
        this.store = store;
        this.clock = clock;
    }

    /// Caps a placement; a cap of 0 or less means no daily limit, a cooldown of 0 no wait.
    public void SetRule(string placement, float cooldownSeconds, int dailyCap)
    {
        rules[placement] = new Rule
        {
            CooldownSeconds = MathF.Max(0f, cooldownSeconds),
            DailyCap = dailyCap,
            NextKey = "rv." + placement + ".next",
            DayKey = "rv." + placement + ".day",
            CountKey = "rv." + placement + ".count",
        };
    }

    /// The save keys this allowance writes, so a reset of the game can keep them.
    public IEnumerable<string> Keys()
    {
        foreach (var r in rules.Values)
        {
            yield return r.NextKey;
            yield return r.DayKey;
            yield return r.CountKey;
        }
    }

    /// Runs a wipe of the save and puts this allowance's keys back.
    public void KeepThrough(Action wipe)
    {
        var kept = new List<(string, StoredValue)>();
        foreach (var key in Keys())
            if (store.TryGet(key, out var v)) kept.Add((key, v));
        wipe();
        foreach (var (key, v) in kept) store.Set(key, v);
    }

    public bool IsAvailable(string placement) => SecondsUntilAvailable(placement) <= 0.0;

    /// Rewarded showings of the placement counted today.
    public int UsedToday(string placement)
    {
        if (!rules.TryGetValue(placement, out var r)) return 0;
        Settle(r, Now(out int today), today);
        return store.GetInt(r.CountKey, 0);
    }

    /// Seconds until the placement may pay again; 0 when it may now.
    public double SecondsUntilAvailable(string placement)
    {
        if (!rules.TryGetValue(placement, out var r)) return 0.0;
        double now = Now(out int today);
        Settle(r, now, today);
        double wait = store.GetInt(r.NextKey, 0) - now;
        if (r.DailyCap > 0 && store.GetInt(r.CountKey, 0) >= r.DailyCap)
            wait = Math.Max(wait, (today + 1) * 86400.0 - now);
        return Math.Max(0.0, wait);
    }

    /// A showing of the placement paid its reward: the wait starts and the day's count grows.
    public void Record(string placement)
    {
        if (!rules.TryGetValue(placement, out var r)) return;
        double now = Now(out int today);
        Settle(r, now, today);
        store.SetInt(r.NextKey, (int)Math.Ceiling(now + r.CooldownSeconds));
        store.SetInt(r.CountKey, store.GetInt(r.CountKey, 0) + 1);
        store.SetInt(r.DayKey, today);
    }

    // Seconds since the epoch on the local clock, and the local day they fall in.
    double Now(out int day)
    {
        var local = clock.Now;
        double seconds = (local - Epoch).TotalSeconds;
        day = (int)Math.Floor(seconds / 86400.0);
        return seconds;
    }

    // A new day clears the count. A clock moved back shortens a wait to one cooldown from now and keeps the
    // count, moved to today, so the day it was set back to is not a fresh one.
    void Settle(Rule r, double now, int today)
    {
        if (store.HasKey(r.NextKey) && store.GetInt(r.NextKey, 0) > now + r.CooldownSeconds)
            store.SetInt(r.NextKey, (int)Math.Ceiling(now + r.CooldownSeconds));
        if (!store.HasKey(r.DayKey)) return;
        int day = store.GetInt(r.DayKey, 0);
        if (day < today)
        {
            store.SetInt(r.CountKey, 0);
            store.SetInt(r.DayKey, today);
        }
        else if (day > today) store.SetInt(r.DayKey, today);
    }
}
