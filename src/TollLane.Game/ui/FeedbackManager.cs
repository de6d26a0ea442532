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
        feedback.Animate(pool, count);
    }
}
