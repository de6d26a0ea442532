using System.Collections;

namespace TollLane.Platform.Scene;

/// A behaviour attached to a scene object. Lifecycle hooks follow the scene's two start-up waves.
public abstract class Component
{
    GameObject? owner;
    // When it was attached, across the world: with its object's scene order, scene order of components.
    internal long attachOrder;
    bool enabled = true;
    internal bool awakeCalled;
    internal bool startCalled;
    internal bool enabledNotified;
    internal int worldIndex = -1;

    public GameObject GameObject => owner ?? throw new InvalidOperationException("component is not attached");
    internal GameObject? Owner => owner;
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    // A setting that shapes what the scene holds changed (see World.StructureVersion).
    internal void StructureChanged() => owner?.World.StructureChanged();
    public GameClock Time => GameObject.World.Clock;

    internal void Attach(GameObject go)
    {
        if (owner != null) throw new InvalidOperationException("component already attached");
        owner = go;
    }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            owner?.Transform.ContentChanged();
            owner?.World.RefreshEnabled(this);
        }
    }

    /// Enabled and on an active object.
    public bool IsActiveAndEnabled => enabled && owner != null && owner.activeInHierarchy && !owner.destroyed;
    /// The component still belongs to a live object.
    public bool IsAlive => owner != null && !owner.destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);
    /// Stops the routine behind handle and starts body on the same handle (see <see cref="RoutineRunner.Restart"/>).
    public Routine RestartRoutine(Routine? handle, IEnumerator body) => World.Routines.Restart(handle, this, body);
    public void StopRoutine(Routine? routine) { if (routine != null) World.Routines.Stop(routine); }
    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// Calls the named parameterless operation of this component after a delay of scaled time.
    public void Invoke(string operation, float seconds) => World.Invoker.Schedule(this, operation, seconds);
    public void CancelInvoke() => World.Invoker.Cancel(this);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// The scene's one instance of a manager class (find-only form).
    protected T? Singleton<T>() where T : Component => World.Singleton<T>();
}
