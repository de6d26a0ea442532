using TollLane.Platform.Scene;

namespace TollLane.Game.Rewards;

/// Offline earnings on return. Runs after every booth has its level and cash base.
public sealed class Inactivity : Component
{
    public int InitCount { get; private set; }

    public void Init() => InitCount++;
}
