using System.Numerics;
using TollLane.Platform.Ads;
using TollLane.Platform.Input;
using TollLane.Platform.Services;
using TollLane.Platform.Storage;

namespace TollLane.Platform.Scene;

/// The loaded scene: its objects and the indexes kept of them, the lookups, and the facilities it runs
/// on. One per game; tests make as many as they like.
public sealed class World
{
    readonly SceneLifecycle life;
    internal readonly List<GameObject> objects = new();
    readonly Dictionary<Type, Component> singletons = new();

    public World(KeyValueStore? store = null, int seed = 1, LocalClock? localTime = null)
    {
        Services = new WorldServices(this, store, seed, localTime);
        life = new SceneLifecycle(this, Services);
    }

    // ---- services ----

    /// The facilities the world runs on; the properties below are shorthands for them.
    public WorldServices Services { get; }
    public GameClock Clock => Services.Clock;
    public RoutineRunner Routines => Services.Routines;
    public Invoker Invoker => Services.Invoker;
    public ErrorLog Log => Services.Log;
    public TouchInput Input => Services.Input;
    public Haptics Haptics => Services.Haptics;
    public AudioOutput Audio => Services.Audio;
    public DisplayMode Display => Services.Display;
    public Physics.PhysicsQueries Physics => Services.Physics;
    public UI.EventSystem Events => Services.Events;
    public Physics.Physics2DStep Bodies => Services.Bodies;
    public Tweening.TweenEngine Tweens => Services.Tweens;
    public KeyValueStore Store => Services.Store;
    public GameRandom Random => Services.Random;
    public LocalClock LocalTime => Services.LocalTime;
    public SponsorVideo Sponsor => Services.Sponsor;
    public IAdvertisingSdk Ads => Services.Ads;
    public Analytics Analytics => Services.Analytics;
    public UrlOpener Opener => Services.Opener;

    // ---- the scene's objects ----

    public bool IsBuilding => life.IsBuilding;
    public IReadOnlyList<GameObject> Objects => objects;
    public int UpdatingCount => life.UpdatingCount;

    internal long changeCount = 1;
    /// Stamped on the nodes a change touches (see <see cref="Transform.ContentStamp"/>). It moves on only
    /// when a drawing pass starts, so the many changes of one frame mark each node once.
    public long ChangeCount => changeCount;

    /// Starts a drawing pass: every change made so far carries a count no newer than the one returned,
    /// and every change from now on a newer one.
    public long BeginChangePass() => changeCount++;

    readonly List<Transform> roots = new();
    /// The objects without a parent, in scene order: where a walk of the whole tree starts.
    public IReadOnlyList<Transform> Roots => roots;

    internal void RootChanged(Transform t, bool isRoot)
    {
        if (!isRoot)
        {
            roots.Remove(t);
            return;
        }
        long order = t.GameObject.sceneOrder;
        int at = roots.Count;
        while (at > 0 && roots[at - 1].GameObject.sceneOrder > order) at--;
        roots.Insert(at, t);
    }

    readonly List<UI.Canvas> canvases = new();
    /// Every canvas of the scene in the order of their objects, active or not: the interface's layers are
    /// found among these instead of among all objects.
    public IReadOnlyList<UI.Canvas> Canvases => canvases;

    // Kept in the objects' order, so layers of equal sorting keep the order a walk of the scene gives.
    void AddCanvas(UI.Canvas canvas)
    {
        long order = canvas.GameObject.sceneOrder;
        int at = canvases.Count;
        while (at > 0 && canvases[at - 1].GameObject.sceneOrder > order) at--;
        canvases.Insert(at, canvas);
    }

    /// Grows whenever the scene's shape may have changed: an object made, destroyed, moved to another
    /// parent, (de)activated, a component added or (dis)abled, a drawing order changed. Caches of what
    /// the scene holds (the interface layers, the ray cast volumes) rebuild only when it moved.
    public long StructureVersion { get; private set; }

    internal void StructureChanged() { StructureVersion++; InterfaceVersion++; }

    internal void StructureChanged(bool interfaceToo)
    {
        StructureVersion++;
        if (interfaceToo) InterfaceVersion++;
    }

    /// Bumped by the changes that can alter the interface's drawing layers: interface objects (those with
    /// a rectangle or a canvas) switched on or off, components added or enabled on them, objects
    /// destroyed, sorting changed. Cars and other world objects coming and going leave it alone, so the
    /// interface's layer list is not rebuilt for them.
    public long InterfaceVersion { get; private set; }

    internal static bool IsInterface(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UI.RectTransform or UI.Canvas) return true;
        return false;
    }
    internal void Added(GameObject go)
    {
        objects.Add(go);
        if (go.Transform.Parent == null) roots.Add(go.Transform);
    }

    internal void Removed(GameObject go) => objects.Remove(go);

    internal void ComponentAdded(Component c)
    {
        if (c is Physics.BoxCollider box) Physics.Add(box);
        if (c is UI.Canvas canvas) AddCanvas(canvas);
    }

    internal void ComponentRemoved(Component c)
    {
        if (c is Physics.BoxCollider box) Physics.Remove(box);
        if (c is UI.Canvas canvas) canvases.Remove(canvas);
        var t = c.GetType();
        if (singletons.TryGetValue(t, out var s) && s == c) singletons.Remove(t);
    }

    // ---- the life of the scene (see SceneLifecycle) ----

    /// Builds the scene from its definition and runs the two start-up waves.
    public void Load(Action<World> builder) => life.Load(builder);

    /// Destroys everything except objects kept across reloads, rebuilds the scene and runs both waves again.
    public void Reload() => life.Reload();

    /// Reloads the scene at the end of the current frame, as engines do for scene loads.
    public void RequestReload() => life.RequestReload();

    public GameObject Instantiate(Template template, Transform? parent = null) => template.Build(this, parent);

    public GameObject Instantiate(Template template, Vector3 position, Transform? parent = null)
    {
        var go = template.Build(this, parent);
        go.Transform.Position = position;
        return go;
    }

    /// Destroys the object and its children at the end of the frame.
    public void Destroy(GameObject go) => life.Destroy(go);

    /// Runs one frame of fixedStepSeconds, in its fixed phases: pointer events, physics, starts, updates,
    /// late updates, routines, delayed calls, tweens, then the end of the frame (reloads, destruction).
    /// The host has reported this frame's input before.
    public void Step(float fixedStepSeconds) => life.Step(fixedStepSeconds);

    public void SendPause(bool paused) => life.SendPause(paused);

    public void SendQuit() => life.SendQuit();

    internal void Register(GameObject go) => life.Register(go);
    internal void OnComponentAdded(Component c) => life.OnComponentAdded(c);
    internal void RefreshActivation(GameObject go) => life.RefreshActivation(go);
    internal void RefreshEnabled(Component c) => life.RefreshEnabled(c);

    // ---- lookup ----

    /// The first live component of this class on an active object, in scene order.
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var go in objects)
        {
            if (!go.activeInHierarchy) continue;
            foreach (var c in go.components)
                if (c is T t) return t;
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (var go in objects)
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go.components)
                if (c is T t) into.Add(t);
        }
    }

    /// Find-only form: the cached instance, else a search; a missing one is logged and null returned.
    public T? Singleton<T>() where T : Component
    {
        if (singletons.TryGetValue(typeof(T), out var known) && known.IsAlive) return (T)known;
        var found = FindObjectOfType<T>();
        if (found == null)
        {
            Log.Error("Singleton of type : " + typeof(T).Name + " not found on scene");
            return null;
        }
        singletons[typeof(T)] = found;
        return found;
    }

    /// Find-or-create form: a missing instance is made as a new object named after the class.
    public T SingletonOrCreate<T>() where T : Component, new()
    {
        if (singletons.TryGetValue(typeof(T), out var known) && known.IsAlive) return (T)known;
        var found = FindObjectOfType<T>();
        if (found == null)
        {
            var go = new GameObject(this, typeof(T).Name);
            found = go.AddComponent<T>();
        }
        singletons[typeof(T)] = found;
        return found;
    }
}
