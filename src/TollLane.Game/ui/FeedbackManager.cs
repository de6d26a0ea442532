using System.Numerics;
using TollLane.Platform.Scene;

namespace TollLane.Game.UI;

/// Shows floating cash labels where money was earned; each label gets this object's rotation.
public sealed class FeedbackManager : Component
{
    public int Spawned { get; private set; }
    public string LastText { get; private set; } = "";

    public void SpawnCashEarnFeedback(string count, Vector3 position)
    {
        Spawned++;
        LastText = count;
        var pool = Singleton<Pools>()?.CashEarnFeedbackPools;
        if (pool == null) return;
        var go = pool.Get(position, Transform.Rotation);
        var feedback = go.GetComponent<CashEarnFeedback>();
        if (feedback == null)
        {
            World.Log.Error("CashEarnFeedbackPools makes objects without a CashEarnFeedback");
            pool.Release(go);
            return;
        }
        feedback.Animate(pool, Suffixed(count));
    }

    // Labels come from one pool for every booth and rest area, so the "$" texts are kept here, once per
    // amount, rather than built again whenever a label shows another amount than last time.
    const int SuffixedKept = 128;
    readonly Dictionary<string, string> suffixed = new(StringComparer.Ordinal);

    string Suffixed(string count)
    {
        if (suffixed.TryGetValue(count, out var text)) return text;
        if (suffixed.Count >= SuffixedKept) suffixed.Clear();
        text = count + "$";
        suffixed[count] = text;
        return text;
    }
}
