using System.Collections;
using TollLane.Game.TollBooths;
using TollLane.Game.Tutorial;
using TollLane.Platform.Scene;

namespace TollLane.Game.Traffic;

/// The lane in front of one booth: its queue, head first, and the tap speed-up.
public sealed class Road : Component
{
    // Room for the most cars a road holds, so a busy road never grows it in play.
    readonly List<Vehicle> vehiclesOnMe = new(16);
    public TollBooth? tollBooth;
    public float speedMultiplicator = 1f;
    public float initialSpeedMultiplicator = 1f;
    public float touchSpeed = 1f;
    public float speedReloading = 5f;
    int triggeredCount;
    Routine? resetValueRoutine;
    readonly WaitForSeconds delayReloadInitialValue = new(0.1f);
    readonly Relax relax;

    public Road() { relax = new Relax(this); }

    public int VehicleOnMeCount => vehiclesOnMe.Count;
    public int TriggeredCount => triggeredCount;

    protected override void Start()
    {
        tollBooth = GetComponentInParent<TollBooth>();
        speedMultiplicator = 1f;
        initialSpeedMultiplicator = 1f;
    }

    public void AddVehicleList(Vehicle car) => vehiclesOnMe.Add(car);

    public Vehicle? GetVehicle(int index) => index < vehiclesOnMe.Count ? vehiclesOnMe[index] : null;

    public void RemoveFirstVehicleList()
    {
        RemoveVehicleList(0);
        tollBooth?.UpdateIndex();
    }

    public void RemoveVehicleList(int index)
    {
        if (vehiclesOnMe.Count == 0) return;
        vehiclesOnMe.RemoveAt(index);
    }

    public void UpdateIndex()
    {
        CheckMissing();
        for (int i = 0; i < vehiclesOnMe.Count; i++) vehiclesOnMe[i].vehIndex = i;
    }

    void CheckMissing()
    {
        for (int i = vehiclesOnMe.Count - 1; i >= 0; i--)
        {
            var v = vehiclesOnMe[i];
            if (!v.IsAlive || !v.GameObject.ActiveInHierarchy) vehiclesOnMe.RemoveAt(i);
        }
        for (int i = 0; i < vehiclesOnMe.Count; i++) vehiclesOnMe[i].vehIndex = i;
    }

    public void Triggered()
    {
        speedMultiplicator = touchSpeed;
        for (int i = 0; i < vehiclesOnMe.Count; i++) vehiclesOnMe[i].Boost();
        relax.Rewind();
        resetValueRoutine = RestartRoutine(resetValueRoutine, relax);
        if (TutorialManager.IsRunning(World.Store))
        {
            triggeredCount += 1;
            Singleton<TutorialManager>()?.TutorialPart2Touch();
        }
    }

    /// True while a tap's speed-up is still easing back (the relax routine is running).
    public bool Relaxing => resetValueRoutine is { IsDone: false };

    // After a tenth of a second, eases the multiplier back each frame; it ends once no frame could move the
    // value any more (a step of time at least the unscaled frame moves it no further), so a road left
    // alone costs nothing. Reused across taps: a tap allocates nothing.
    sealed class Relax : IEnumerator
    {
        readonly Road road;
        bool waited;

        public Relax(Road road) { this.road = road; }

        public object? Current { get; private set; }

        public void Rewind() { waited = false; Current = null; }

        public bool MoveNext()
        {
            if (!waited)
            {
                waited = true;
                Current = road.delayReloadInitialValue;
                return true;
            }
            var time = road.Time;
            float t = Math.Clamp(road.speedReloading * time.DeltaTime, 0f, 1f);
            road.speedMultiplicator += (road.initialSpeedMultiplicator - road.speedMultiplicator) * t;
            Current = null;
            float tMax = Math.Clamp(road.speedReloading * MathF.Max(time.DeltaTime, time.UnscaledDeltaTime), 0f, 1f);
            float next = road.speedMultiplicator + (road.initialSpeedMultiplicator - road.speedMultiplicator) * tMax;
            return next != road.speedMultiplicator;
        }

        public void Reset() => Rewind();
    }

    public void TutorialPart2() => StartRoutine(WatchTaps());

    IEnumerator WatchTaps()
    {
        while (triggeredCount < TutorialManager.RoadTapsNeeded) yield return null;
        Singleton<TutorialManager>()?.TutorialPart3Finished();
    }
}
