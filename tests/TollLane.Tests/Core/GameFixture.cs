using TollLane.Game.Core;
using TollLane.Game.Scene;
using TollLane.Platform.Storage;

namespace TollLane.Tests.Core;

/// A loaded highway on an in-memory store, stepped at 60 frames per second.
public sealed class GameFixture
{
    public readonly KeyValueStore Store;
    public readonly GameSession Session;
    public const float Step = GameHost.DefaultStep;

    public GameFixture(Action<KeyValueStore>? before = null, bool tutorialDone = true, int seed = 1, TollLane.Game.Scene.HighwayData? data = null)
    {
        Store = KeyValueStore.InMemory();
        if (tutorialDone)
        {
            // A player who finished the tutorial with sound and vibration left on.
            Store.SetInt(SaveKeys.Tutorial, 1);
            Store.SetInt(SaveKeys.Haptic, 1);
            Store.SetInt(SaveKeys.Sound, 1);
        }
        before?.Invoke(Store);
        Session = new GameSession(Store, seed, data: data);
        Session.Load();
    }

    public SceneRefs Refs => Session.Refs;
    public TollLane.Platform.Scene.World World => Session.World;

    public void Frames(int n)
    {
        Session.Host.RunSteps(n);
    }

    public void Seconds(float s) => Frames((int)MathF.Round(s / Step));
}
