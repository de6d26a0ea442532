using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Game.UI;

/// The coin burst that flies to the cash counter after a reward.
public sealed class CoinAttraction : Component
{
    public RectTransform? attractor;
    public bool bounceTarget;
    public RectTransform? targetBounceTransform;
    public int Bursts { get; private set; }

    public void BurstCoins() => Bursts++;
}
