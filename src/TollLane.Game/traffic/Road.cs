using System.Collections;
using TollLane.Game.Core;
using TollLane.Game.TollBooths;
using TollLane.Game.Tutorial;
using TollLane.Platform.Scene;

namespace TollLane.Game.Traffic;

/// The lane in front of one booth: its queue, head first, and the tap speed-up.
public sealed class Road : Component
{
    readonly List<Vehicle> vehiclesOnMe = new();
    public TollBooth? tollBooth;
    public float speedMultiplicator = 1f;
    public float initialSpeedMultiplicator = 1f;
    public float touchSpeed = 1f;
    public float speedReloading = 5f;
    int triggeredCount;
    Routine? resetValueRoutine;
    readonly WaitForSeconds delayReloadInitialValue = new(0.1f);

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
        StopRoutine(resetValueRoutine);
        resetValueRoutine = StartRoutine(DelayReloadInitialValue());
        if (TutorialManager.IsRunning(World.Store))
        {
            triggeredCount += 1;
            Singleton<TutorialManager>()?.TutorialPart2Touch();
        }
    }

    IEnumerator DelayReloadInitialValue()
    {
        yield return delayReloadInitialValue;
        while (true)
        {
            float t = Math.Clamp(speedReloading * Time.DeltaTime, 0f, 1f);
            speedMultiplicator += (initialSpeedMultiplicator - speedMultiplicator) * t;
            yield return null;
        }
    }

    public void TutorialPart2() => StartRoutine(WatchTaps());

    IEnumerator WatchTaps()
    {
        while (triggeredCount < TutorialManager.RoadTapsNeeded) yield return null;
        Singleton<TutorialManager>()?.TutorialPart3Finished();
    }
}
