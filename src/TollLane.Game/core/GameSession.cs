using TollLane.Game.Scene;
using TollLane.Platform.Scene;
using TollLane.Platform.Services;
using TollLane.Platform.Storage;

namespace TollLane.Game.Core;

/// One running game: the world, its highway, and the frame order every host shares
/// (input is fed before Frame; updates, routines, tweens and end-of-frame work run inside; the store is flushed last).
public sealed class GameSession
{
    public readonly World World;
    public readonly HighwayBuilder Builder;
    public bool Loaded { get; private set; }

    public GameSession(KeyValueStore store, int seed = 1, LocalClock? clock = null, HighwayData? data = null)
    {
        World = new World(store, seed, clock);
        Builder = new HighwayBuilder(data);
    }

    public SceneRefs Refs => Builder.Refs;

    public void Load()
    {
        foreach (var fix in SavedValueGuard.Apply(World.Store, Builder.Data)) World.Log.Error("Save: " + fix);
        World.Load(Builder.Build);
        Loaded = true;
        World.Store.Flush();
    }

    public void Reload()
    {
        World.Reload();
        World.Store.Flush();
    }

    public void Frame(float seconds)
    {
        World.Step(seconds);
        // Paused frames are no play time: they bring no checkpoint or backup nearer.
        World.Store.EndFrame(World.Clock.TimeScale > 0f ? seconds : 0f);
    }

    public void Pause(bool paused)
    {
        World.SendPause(paused);
        World.Store.Checkpoint();
    }

    public void Quit()
    {
        World.SendQuit();
        World.Store.Checkpoint();
    }
}
