using System.Numerics;
using TollLane.Platform.Scene;

namespace TollLane.Game.UI;

/// Shows floating cash labels where money was earned.
public sealed class FeedbackManager : Component
{
    public int Spawned { get; private set; }
    public string LastText { get; private set; } = "";

    public void SpawnCashEarnFeedback(string count, Vector3 position)
    {
        Spawned++;
        LastText = count;
    }
}
