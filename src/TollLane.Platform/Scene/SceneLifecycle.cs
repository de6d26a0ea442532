/*
 * Drives objects and components through Awake, OnEnable, Start, the updates, OnDisable and
 * OnDestroy, with flags on each component keeping the one-time steps from running twice. While a
 * scene is being built, objects and components are only recorded; Build then marks what is active
 * and runs the set-up and start waves. Outside a build, Register, SetActive and SetParent lead
 * through RefreshActivation to Propagate, which wakes or disables a subtree at once. Step runs the
 * frame's phases in order and leaves queued reloads and destruction to EndOfFrame, so the update
 * lists keep their slots while they are walked.
 */
using System.Reflection;

namespace TollLane.Platform.Scene;

/// The life of a world's objects: the scene built from its definition with its two start-up waves,
/// activation and enabling, destruction at the end of the frame, and the frame's fixed phases.
sealed class SceneLifecycle
{
    readonly World world;
    readonly WorldServices services;
    /// <summary>
    /// Destroyed components leave null in their slot until EndOfFrame compacts the list, so an
    /// update loop in progress neither skips nor repeats a neighbour.
    /// </summary>
    readonly List<Component?> updating = new();
    readonly List<Component?> lateUpdating = new();
    readonly List<Component> pendingStart = new();
    readonly List<Component> starting = new();
    readonly List<GameObject> pendingDestroy = new();
    readonly Dictionary<Type, (bool update, bool late)> overrides = new();
    Action<World>? sceneBuilder;
    bool building;
    bool needsCompaction;
    bool reloadRequested;

    public SceneLifecycle(World world, WorldServices services)
    {
        this.world = world;
        this.services = services;
    }

    public bool IsBuilding => building;
    public int UpdatingCount => updating.Count;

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
        // Collected first, because destroying removes entries from world.objects during the walk.
        // Only roots are asked about KeepOnReload; children share their root's fate.
        var doomed = new List<GameObject>();
        foreach (var go in world.objects)
            if (go.Transform.Parent == null && !go.KeepOnReload) doomed.Add(go);
        foreach (var go in doomed) DestroyNow(go);
        pendingDestroy.Clear();
        Build();
    }

    /// Reloads the scene at the end of the current frame, as engines do for scene loads.
    public void RequestReload() => reloadRequested = true;

    void Build()
    {
        world.StructureChanged();
        building = true;
        try { sceneBuilder!(world); }
        finally { building = false; }
        // Every object knows whether it is active before the first set-up step runs, so set-up steps
        // can find each other; then the set-up wave runs in scene order, before any start step.
        var snapshot = world.objects.ToArray();
        foreach (var go in snapshot)
            if (go.Transform.Parent == null) MarkActive(go, true);
        foreach (var go in snapshot)
        {
            // Skips objects kept from before a reload, and those an earlier set-up step has
            // already woken or switched off. The latter wake when first switched on.
            if (go.destroyed || !go.activeInHierarchy || go.awakeDone) continue;
            go.awakeDone = true;
            // Indexed, because Awake may add components to this object. Such a component is
            // activated when added, and reaching it again here does nothing.
            for (int i = 0; i < go.components.Count; i++) Activate(go.components[i]);
        }
        RunPendingStarts();
    }

    static void MarkActive(GameObject go, bool parentActive)
    {
        go.activeInHierarchy = parentActive && go.activeSelf;
        foreach (var child in go.Transform.children) MarkActive(child.GameObject, go.activeInHierarchy);
    }

    /// <summary>
    /// These counters are not reset by a reload, so new objects and components sort after the kept
    /// ones.
    /// </summary>
    long objectsMade;
    long componentsAttached;

    internal void Register(GameObject go)
    {
        go.sceneOrder = objectsMade++;
        go.inWorld = true;
        world.Added(go);
        if (!building) RefreshActivation(go);
    }

    internal void OnComponentAdded(Component c)
    {
        c.GameObject.Transform.ContentChanged();
        world.StructureChanged();
        c.attachOrder = componentsAttached++;
        world.ComponentAdded(c);
        var type = c.GetType();
        // The reflection result is kept per type, so only components that override Update or
        // LateUpdate enter the frame's lists.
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
        world.StructureChanged(World.IsInterface(go));
        bool parentActive = go.Transform.Parent == null || go.Transform.Parent.GameObject.activeInHierarchy;
        Propagate(go, parentActive);
    }

    void Propagate(GameObject go, bool parentActive)
    {
        if (go.destroyed) return;
        bool now = parentActive && go.activeSelf;
        if (building) return;
        // The second case is an object Build has marked active but not yet woken: when another
        // object's set-up step refreshes it, it wakes now, ahead of its turn.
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
        // Awake runs even for a disabled component, as long as its object is active.
        if (!c.awakeCalled)
        {
            c.awakeCalled = true;
            c.Awake();
        }
        // Checked after Awake, which may have disabled the component or switched its object off.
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
        // Only routines end here; delayed calls stay queued until DestroyTree cancels them.
        services.Routines.StopAll(c);
    }

    internal void RefreshEnabled(Component c)
    {
        world.StructureChanged(World.IsInterface(c.GameObject));
        // No work is lost by returning: the set-up wave or the next activation reads Enabled
        // itself.
        if (building || !c.GameObject.activeInHierarchy) return;
        if (c.Enabled) Activate(c);
        else if (c.enabledNotified)
        {
            c.enabledNotified = false;
            c.OnDisable();
            services.Routines.StopAll(c);
        }
    }

    void RunPendingStarts()
    {
        // Start may enable further components, which queue up in pendingStart; the loop repeats
        // until none are left, so they start in the same frame.
        while (pendingStart.Count > 0)
        {
            starting.Clear();
            starting.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var c in starting)
            {
                // A component re-enabled before its start is queued twice, and the second entry is
                // skipped. One that is inactive now is dropped, and its next OnEnable queues it
                // again.
                if (c.startCalled || !c.IsActiveAndEnabled) continue;
                c.startCalled = true;
                c.Start();
            }
        }
        starting.Clear();
    }

    // ---- instantiate and destroy ----

    /// Destroys the object and its children at the end of the frame.
    public void Destroy(GameObject go)
    {
        if (go.destroyed || pendingDestroy.Contains(go)) return;
        pendingDestroy.Add(go);
    }

    void DestroyNow(GameObject go)
    {
        // Met when parent and child were both queued: destroying the parent has already taken the
        // child.
        if (go.destroyed) return;
        if (go.activeInHierarchy && !building)
        {
            // Switching off first gives the whole subtree its OnDisable before any OnDestroy in
            // it.
            go.activeSelf = false;
            Propagate(go, false);
        }
        DestroyTree(go);
        go.Transform.ContentChanged();
        if (go.Transform.Parent == null) world.RootChanged(go.Transform, false);
        else go.Transform.Parent.children.Remove(go.Transform);
    }

    void DestroyTree(GameObject go)
    {
        // Children go before their parent. Only the top object is unlinked from its parent, by
        // DestroyNow.
        foreach (var child in go.Transform.children.ToArray()) DestroyTree(child.GameObject);
        foreach (var c in go.components)
        {
            services.Routines.StopAll(c);
            services.Invoker.Cancel(c);
            if (c.awakeCalled) c.OnDestroy();
            if (c.worldIndex >= 0) { updating[c.worldIndex] = null; c.worldIndex = -1; }
            int li = lateUpdating.IndexOf(c);
            if (li >= 0) lateUpdating[li] = null;
            world.ComponentRemoved(c);
        }
        world.StructureChanged();
        go.destroyed = true;
        go.inWorld = false;
        world.Removed(go);
        needsCompaction = true;
    }

    // ---- the frame ----

    /// One frame of the given fixed step, phase by phase (see World.Step).
    public void Step(float fixedStepSeconds)
    {
        var s = services;
        s.Clock.Advance(fixedStepSeconds);
        s.Sponsor.Tick(s.Clock.UnscaledDeltaTime);
        s.Events.Tick(s.Clock);
        s.Bodies.Tick(s.Clock);
        RunPendingStarts();
        // The count is fixed here, so components added by an update wait. An object spawned in
        // frame 5 gets Awake at once, then Start and its first Update in frame 6.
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
        s.Routines.Tick();
        s.Invoker.Tick();
        s.Tweens.Tick(s.Clock);
        EndOfFrame();
    }

    void EndOfFrame()
    {
        if (reloadRequested)
        {
            // Cleared first, so a request made while the scene is rebuilt holds for the next
            // frame.
            reloadRequested = false;
            Reload();
        }
        if (pendingDestroy.Count > 0)
        {
            // Count is read each time round, so objects queued by an OnDestroy go in this same
            // pass.
            for (int i = 0; i < pendingDestroy.Count; i++) DestroyNow(pendingDestroy[i]);
            pendingDestroy.Clear();
        }
        if (needsCompaction)
        {
            needsCompaction = false;
            // Closes the gaps in order and renumbers the slots: [A, null, B] becomes [A, B, B]
            // with B at index 1, then the last entry is cut off.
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
        // Copies are walked, since a handler may make or destroy objects and components.
        foreach (var go in world.objects.ToArray())
        {
            if (!go.activeInHierarchy) continue;
            foreach (var c in go.components.ToArray())
                if (c.Enabled && c.awakeCalled) call(c);
        }
    }
}
