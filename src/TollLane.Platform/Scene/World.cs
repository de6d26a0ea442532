using System.Numerics;
using System.Reflection;
using TollLane.Platform.Input;
using TollLane.Platform.Services;
using TollLane.Platform.Storage;

namespace TollLane.Platform.Scene;

/// The loaded scene and the facilities it runs on. One per game; tests make as many as they like.
public sealed class World
{
    public readonly GameClock Clock = new();
    public readonly RoutineRunner Routines;
    public readonly Invoker Invoker;
    public readonly ErrorLog Log = new();
    public readonly TouchInput Input = new();
    public readonly Haptics Haptics = new();
    public readonly AudioOutput Audio = new();
    public readonly DisplayMode Display = new();
    public readonly Physics.PhysicsQueries Physics;
    // The frame's fixed phases, made with the world so their order never depends on which is used first.
    /// Input phase: the frame's touches become pointer events, before anything else runs.
    public readonly UI.EventSystem Events;
    /// Physics phase: bodies move, after the pointer events and before the updates.
    public readonly Physics.Physics2DStep Bodies;
    /// Tween phase: after the updates, routines and delayed calls, before the end of the frame.
    public readonly Tweening.TweenEngine Tweens;
    public KeyValueStore Store;
    public GameRandom Random;
    public LocalClock LocalTime;
    /// The desktop's rewarded video, stepped with the world on real time.
    public readonly TollLane.Platform.Ads.SponsorVideo Sponsor;
    /// The advertising SDK the game talks to; the sponsor video unless a host gives another.
    public TollLane.Platform.Ads.IAdvertisingSdk Ads;
    public readonly Services.Analytics Analytics;
    /// Opens web addresses and e-mail drafts; the host gives the system's, otherwise they are only kept.
    public Services.UrlOpener Opener = new Services.RecordingUrlOpener();

    readonly List<GameObject> objects = new();
    readonly List<Component?> updating = new();
    readonly List<Component?> lateUpdating = new();
    readonly List<Component> pendingStart = new();
    readonly List<Component> starting = new();
    readonly List<GameObject> pendingDestroy = new();
    readonly Dictionary<Type, Component> singletons = new();
    readonly Dictionary<Type, (bool update, bool late)> overrides = new();
    Action<World>? sceneBuilder;
    bool building;
    bool needsCompaction;
    bool reloadRequested;

    public World(KeyValueStore? store = null, int seed = 1, LocalClock? localTime = null)
    {
        Routines = new RoutineRunner(Clock);
        Analytics = new Services.Analytics(Log);
        Invoker = new Invoker(Clock);
        Physics = new Physics.PhysicsQueries();
        Events = new UI.EventSystem(this);
        Bodies = new Physics.Physics2DStep();
        Tweens = new Tweening.TweenEngine(this);
        Store = store ?? KeyValueStore.InMemory();
        Random = new GameRandom(seed);
        LocalTime = localTime ?? new LocalClock();
        Sponsor = new TollLane.Platform.Ads.SponsorVideo(seed);
        Ads = Sponsor;
    }

    public bool IsBuilding => building;
    public IReadOnlyList<GameObject> Objects => objects;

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

    /// Bumped by the changes that can alter the interface's drawing layers: interface objects (those with
    /// a rectangle or a canvas) switched on or off, components added or enabled on them, objects
    /// destroyed, sorting changed. Cars and other world objects coming and going leave it alone, so the
    /// interface's layer list is not rebuilt for them.
    public long InterfaceVersion { get; private set; }

    static bool IsInterface(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UI.RectTransform or UI.Canvas) return true;
        return false;
    }
    public int UpdatingCount => updating.Count;

    // ---- loading ----

    /// Builds the scene from its definition and runs the two start-up waves.
    public void Load(Action<World> builder)
    {
        sceneBuilder = builder;
        Build();
    }

    /// Destroys everything except objects kept across reloads, rebuilds the scene and runs both waves again.
    public void Reload()
    {
        if (sceneBuilder == null) throw new InvalidOperationException("no scene loaded");
        var doomed = new List<GameObject>();
        foreach (var go in objects)
            if (go.Transform.Parent == null && !go.KeepOnReload) doomed.Add(go);
        foreach (var go in doomed) DestroyNow(go);
        pendingDestroy.Clear();
        Build();
    }

    /// Reloads the scene at the end of the current frame, as engines do for scene loads.
    public void RequestReload() => reloadRequested = true;

    void Build()
    {
        StructureVersion++;
        InterfaceVersion++;
        building = true;
        try { sceneBuilder!(this); }
        finally { building = false; }
        // Every object knows whether it is active before the first set-up step runs, so set-up steps
        // can find each other; then the set-up wave runs in scene order, before any start step.
        var snapshot = objects.ToArray();
        foreach (var go in snapshot)
            if (go.Transform.Parent == null) MarkActive(go, true);
        foreach (var go in snapshot)
        {
            if (go.destroyed || !go.activeInHierarchy || go.awakeDone) continue;
            go.awakeDone = true;
            for (int i = 0; i < go.components.Count; i++) Activate(go.components[i]);
        }
        RunPendingStarts();
    }

    static void MarkActive(GameObject go, bool parentActive)
    {
        go.activeInHierarchy = parentActive && go.activeSelf;
        foreach (var child in go.Transform.children) MarkActive(child.GameObject, go.activeInHierarchy);
    }

    long objectsMade;
    long componentsAttached;

    internal void Register(GameObject go)
    {
        go.sceneOrder = objectsMade++;
        go.inWorld = true;
        objects.Add(go);
        if (go.Transform.Parent == null) roots.Add(go.Transform);
        if (!building) RefreshActivation(go);
    }

    internal void OnComponentAdded(Component c)
    {
        c.GameObject.Transform.ContentChanged();
        StructureVersion++;
        InterfaceVersion++;
        c.attachOrder = componentsAttached++;
        if (c is Physics.BoxCollider box) Physics.Add(box);
        if (c is UI.Canvas canvas) AddCanvas(canvas);
        var type = c.GetType();
        if (!overrides.TryGetValue(type, out var o))
        {
            o = (Overrides(type, "Update"), Overrides(type, "LateUpdate"));
            overrides[type] = o;
        }
        if (o.update) { c.worldIndex = updating.Count; updating.Add(c); }
        if (o.late) lateUpdating.Add(c);
        var go = c.GameObject;
        if (!building && go.activeInHierarchy) Activate(c);
    }

    static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }

    // ---- activation ----

    internal void RefreshActivation(GameObject go)
    {
        go.Transform.ContentChanged();
        StructureVersion++;
        if (IsInterface(go)) InterfaceVersion++;
        bool parentActive = go.Transform.Parent == null || go.Transform.Parent.GameObject.activeInHierarchy;
        Propagate(go, parentActive);
    }

    void Propagate(GameObject go, bool parentActive)
    {
        if (go.destroyed) return;
        bool now = parentActive && go.activeSelf;
        if (building) return;
        if (now != go.activeInHierarchy || (now && !go.awakeDone))
        {
            go.activeInHierarchy = now;
            if (now)
            {
                go.awakeDone = true;
                for (int i = 0; i < go.components.Count; i++) Activate(go.components[i]);
            }
            else
            {
                for (int i = 0; i < go.components.Count; i++) Deactivate(go.components[i]);
            }
        }
        var kids = go.Transform.children;
        for (int i = 0; i < kids.Count; i++) Propagate(kids[i].GameObject, now);
    }

    void Activate(Component c)
    {
        if (!c.awakeCalled)
        {
            c.awakeCalled = true;
            c.Awake();
        }
        if (c.Enabled && !c.enabledNotified && c.GameObject.activeInHierarchy)
        {
            c.enabledNotified = true;
            c.OnEnable();
            if (!c.startCalled) pendingStart.Add(c);
        }
    }

    void Deactivate(Component c)
    {
        if (c.enabledNotified)
        {
            c.enabledNotified = false;
            c.OnDisable();
        }
        Routines.StopAll(c);
    }

    internal void RefreshEnabled(Component c)
    {
        StructureVersion++;
        if (IsInterface(c.GameObject)) InterfaceVersion++;
        if (building || !c.GameObject.activeInHierarchy) return;
        if (c.Enabled) Activate(c);
        else if (c.enabledNotified)
        {
            c.enabledNotified = false;
            c.OnDisable();
            Routines.StopAll(c);
        }
    }

    void RunPendingStarts()
    {
        while (pendingStart.Count > 0)
        {
            starting.Clear();
            starting.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var c in starting)
            {
                if (c.startCalled || !c.IsActiveAndEnabled) continue;
                c.startCalled = true;
                c.Start();
            }
        }
        starting.Clear();
    }

    // ---- instantiate and destroy ----

    public GameObject Instantiate(Template template, Transform? parent = null)
    {
        var go = template.Build(this, parent);
        return go;
    }

    public GameObject Instantiate(Template template, Vector3 position, Transform? parent = null)
    {
        var go = template.Build(this, parent);
        go.Transform.Position = position;
        return go;
    }

    /// Destroys the object and its children at the end of the frame.
    public void Destroy(GameObject go)
    {
        if (go.destroyed || pendingDestroy.Contains(go)) return;
        pendingDestroy.Add(go);
    }

    void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        if (go.activeInHierarchy && !building)
        {
            go.activeSelf = false;
            Propagate(go, false);
        }
        DestroyTree(go);
        go.Transform.ContentChanged();
        if (go.Transform.Parent == null) roots.Remove(go.Transform);
        else go.Transform.Parent.children.Remove(go.Transform);
    }

    void DestroyTree(GameObject go)
    {
        foreach (var child in go.Transform.children.ToArray()) DestroyTree(child.GameObject);
        foreach (var c in go.components)
        {
            Routines.StopAll(c);
            Invoker.Cancel(c);
            if (c.awakeCalled) c.OnDestroy();
            if (c is Physics.BoxCollider box) Physics.Remove(box);
            if (c is UI.Canvas canvas) canvases.Remove(canvas);
            if (c.worldIndex >= 0) { updating[c.worldIndex] = null; c.worldIndex = -1; }
            int li = lateUpdating.IndexOf(c);
            if (li >= 0) lateUpdating[li] = null;
            var t = c.GetType();
            if (singletons.TryGetValue(t, out var s) && s == c) singletons.Remove(t);
        }
        StructureVersion++;
        InterfaceVersion++;
        go.destroyed = true;
        go.inWorld = false;
        objects.Remove(go);
        needsCompaction = true;
    }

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

    // ---- the frame ----

    /// Runs one frame, in its fixed phases: pointer events, physics, starts, updates, late updates,
    /// routines, delayed calls, tweens, then the end of the frame (reloads, destruction). The host has
    /// reported this frame's input before.
    public void Step(float realSeconds)
    {
        Clock.Advance(realSeconds);
        Sponsor.Tick(Clock.UnscaledDeltaTime);
        Events.Tick(Clock);
        Bodies.Tick(Clock);
        RunPendingStarts();
        int n = updating.Count;
        for (int i = 0; i < n; i++)
        {
            var c = updating[i];
            if (c != null && c.startCalled && c.IsActiveAndEnabled) c.Update();
        }
        n = lateUpdating.Count;
        for (int i = 0; i < n; i++)
        {
            var c = lateUpdating[i];
            if (c != null && c.startCalled && c.IsActiveAndEnabled) c.LateUpdate();
        }
        Routines.Tick();
        Invoker.Tick();
        Tweens.Tick(Clock);
        EndOfFrame();
    }

    void EndOfFrame()
    {
        if (reloadRequested)
        {
            reloadRequested = false;
            Reload();
        }
        if (pendingDestroy.Count > 0)
        {
            for (int i = 0; i < pendingDestroy.Count; i++) DestroyNow(pendingDestroy[i]);
            pendingDestroy.Clear();
        }
        if (needsCompaction)
        {
            needsCompaction = false;
            int w = 0;
            for (int r = 0; r < updating.Count; r++)
            {
                var c = updating[r];
                if (c == null) continue;
                c.worldIndex = w;
                updating[w++] = c;
            }
            updating.RemoveRange(w, updating.Count - w);
            lateUpdating.RemoveAll(c => c == null);
        }
    }

    // ---- application notifications ----

    public void SendPause(bool paused)
    {
        Broadcast(c => c.OnApplicationPause(paused));
    }

    public void SendQuit()
    {
        Broadcast(c => c.OnApplicationQuit());
    }

    void Broadcast(Action<Component> call)
    {
        foreach (var go in objects.ToArray())
        {
            if (!go.activeInHierarchy) continue;
            foreach (var c in go.components.ToArray())
                if (c.Enabled && c.awakeCalled) call(c);
        }
    }
}
