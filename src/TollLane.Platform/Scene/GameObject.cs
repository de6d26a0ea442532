/*
 * Holds one node's flags and component list, and passes activation changes and new components to
 * the World, which runs their set-up, enable and disable steps. activeSelf is what callers asked
 * for; activeInHierarchy is the outcome with the parents counted, written by the lifecycle code
 * and read by the searches here. Those searches walk the Transform tree depth first, in child
 * order.
 */
namespace TollLane.Platform.Scene;

/// A node of the scene: a transform, a set of components and an active flag.
public sealed class GameObject
{
    public string Name;
    public string Tag = "Untagged";
    public int Layer;
    /// Survives a scene reload.
    public bool KeepOnReload;

    internal readonly List<Component> components = new();
    internal bool activeSelf = true;
    internal bool activeInHierarchy;
    internal bool destroyed;
    internal bool awakeDone;
    /// <summary>
    /// Transform.SetParent leaves the root list and activation alone while this is false: before
    /// Register and after destruction.
    /// </summary>
    internal bool inWorld;
    // Place in the world's object list, which only ever appends: scene order for registries.
    internal long sceneOrder;

    public World World { get; }
    public Transform Transform { get; }

    public GameObject(World world, string name, Transform? parent = null)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        // Parenting comes before Register: SetParent then triggers no activation, and Register
        // files the object once, under its final parent.
        if (parent != null) Transform.SetParent(parent, false);
        world.Register(this);
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool IsDestroyed => destroyed;
    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (destroyed || activeSelf == value) return;
        activeSelf = value;
        World.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public T AttachComponent<T>(T c) where T : Component
    {
        c.Attach(this);
        components.Add(c);
        // Outside a build, on an active object, this runs Awake and OnEnable before returning, so
        // values they need must be set on c beforehand.
        World.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive start ends the search, as its descendants are inactive too.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t) into.Add(t);
        foreach (var child in Transform.children)
            child.GameObject.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// The first descendant (depth first) with this name, or null.
    public GameObject? FindChild(string name)
    {
        // Inactive children count, the object itself does not. A deep match under the first child
        // wins over the second child itself.
        foreach (var child in Transform.children)
        {
            if (child.GameObject.Name == name) return child.GameObject;
            var deeper = child.GameObject.FindChild(name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    public override string ToString() => Name;
}
