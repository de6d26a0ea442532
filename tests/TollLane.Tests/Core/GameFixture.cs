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

    public void Until(Func<bool> condition, float seconds, string what) => Steps.Until(Session.Host, condition, seconds, what);
}

public static class Steps
{
    /// Steps the game until the condition holds, for at most `seconds` of game time; fails naming
    /// what did not happen.
    public static void Until(GameHost host, Func<bool> condition, float seconds, string what)
    {
        int frames = (int)MathF.Round(seconds / GameHost.DefaultStep);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return;
            host.RunStep();
        }
        Assert.True(condition(), "after " + seconds + " s of game time: " + what + " did not happen");
    }
}
