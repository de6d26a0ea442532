/*
 * Sets the target frame rate to 60 when the component wakes.
 */
using TollLane.Platform.Scene;

namespace TollLane.Game.Core;

public sealed class QualityManager : Component
{
    protected override void Awake()
    {
        Time.TargetFrameRate = 60;
    }
}
