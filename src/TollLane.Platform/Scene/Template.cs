namespace TollLane.Platform.Scene;

/// A recipe that builds a fresh object graph; instantiating runs it.
public sealed class Template
{
    public readonly string Name;
    readonly Func<World, Transform?, GameObject> build;

    public Template(string name, Func<World, Transform?, GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    internal GameObject Build(World world, Transform? parent) => build(world, parent);
}

/// A per-frame facility the world ticks in its own phase of the frame (pointer events, physics, tweens).
public interface IFrameSystem
{
    void Tick(GameClock clock);
}
