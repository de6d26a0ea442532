using TollLane.Platform.Pooling;
using TollLane.Platform.Scene;

namespace TollLane.Game.UI;

/// The scene's shared object pools.
public sealed class Pools : Component
{
    public ObjectPool? CashEarnFeedbackPools;
}
