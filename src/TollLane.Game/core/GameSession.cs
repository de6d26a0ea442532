using TollLane.Game.Scene;
using TollLane.Platform.Input;
using TollLane.Platform.Scene;
using TollLane.Platform.Services;
using TollLane.Platform.Storage;

namespace TollLane.Game.Core;

/// One running game: the world, its highway, and the host that steps it.
public sealed class GameSession
{
    public readonly World World;
    public readonly HighwayBuilder Builder;
    public readonly GameHost Host;
    public bool Loaded { get; private set; }

    public GameSession(KeyValueStore store, int seed = 1, LocalClock? clock = null, HighwayData? data = null, float step = GameHost.DefaultStep)
    {
        World = new World(store, seed, clock);
        Builder = new HighwayBuilder(data);
        Host = new GameHost(World, step);
    }

    public SceneRefs Refs => Builder.Refs;

    public void Load()
    {
        foreach (var fix in SavedValueGuard.Apply(World.Store, Builder.Data)) World.Log.Error("Save: " + fix);
        if (Tutorial.InterruptedTutorial.Settle(World.Store, Builder.Data.Layout.BoothCount))
            World.Log.Info("Save: the tutorial was cut off by a crash; it is marked finished, as quitting does");
        World.Load(Builder.Build);
        Loaded = true;
        World.Store.Flush();
    }

    public void Reload()
    {
        World.Reload();
        World.Store.Flush();
    }

    /// One fixed step of the game with this step's input (see <see cref="GameHost.RunStep"/>).
    public void Step(Action<TouchInput>? input = null) => Host.RunStep(input);

    public void Pause(bool paused)
    {
        World.SendPause(paused);
        World.Store.Checkpoint();
    }

    /// Real time the game did not see while it ran (the machine asleep, the process stopped): not replayed
    /// step by step, but paid as a quit and a return after that long (the welcome-back card).
    public void TimeAway(double seconds)
    {
        World.FindObjectOfType<Rewards.Inactivity>()?.Return(seconds);
        World.Store.Checkpoint();
    }

    public void Quit()
    {
        World.SendQuit();
        World.Store.Checkpoint();
    }
}
