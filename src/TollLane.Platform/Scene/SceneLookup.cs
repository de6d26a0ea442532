namespace TollLane.Platform.Scene;

/// A component's link to an optional one of the scene's kind T: searched on first use and kept, searched
/// again only once it is gone. Unlike a singleton, a scene without one is no error.
public sealed class SceneLookup<T> where T : Component
{
    T? found;
    bool searched;

    public T? Get(World world)
    {
        if (!searched || (found != null && !found.IsAlive))
        {
            found = world.FindObjectOfType<T>();
            searched = true;
        }
        return found;
    }
}
