/*
 * Takes a pooled car through one rest-area visit. Spawn builds the way in and the way out from the
 * points of the area and the slot; Update then steers to one waypoint at a time and takes the next
 * from the queue on arrival. ParkCar starts the stay, and StartDeparture loads the way out, frees
 * the slot through RestArea, which pays for the visit, and lowers the area's car count. Spawn
 * reads the road and slot points without a null check, so they must be assigned.
 */
using System.Numerics;
using TollLane.Game.Traffic;
using TollLane.Platform.Pooling;
using TollLane.Platform.Scene;

namespace TollLane.Game.RestAreas;

/// Drives a car of the rest-area traffic along its waypoints; on highway cars it stays switched off.
public sealed class ParkingCarController : Component
{
    public enum CarState { Arriving = 0, Parked = 1, Departing = 2 }

    // Each way is five points; sized for them at the start, so a pooled car's first visit allocates nothing.
    const int PathPoints = 5;
    public readonly List<Vector3> waypointsToParking = new(PathPoints);
    public readonly List<Vector3> waypointsFromParking = new(PathPoints);
    public float speed = 5f;
    public float rotationSpeed = 5f;
    public CarState state;
    // One queue for the car's life: a new path refills it.
    readonly Queue<Vector3> currentPath = new(PathPoints);
    /// <summary>
    /// Null means there is nowhere to go and Update does nothing, as before the first Spawn and
    /// after DepartureComplete.
    /// </summary>
    Vector3? currentWaypoint;
    int waypointIndex;
    public ObjectPool? myPool;
    RestArea? restArea;
    ParkingSlot? slot;

    public RestArea? RestArea => restArea;
    public ParkingSlot? Slot => slot;

    public void SetPool(ObjectPool pool) => myPool = pool;

    public void Spawn(RestArea myRestArea, ParkingSlot parkingSlot)
    {
        GetComponent<Vehicle>()?.UpdateColor();
        restArea = myRestArea;
        slot = parkingSlot;
        var entry = parkingSlot.parkingSlotEntryPoint!.Position;
        var park = parkingSlot.parkingSlotParkPoint!.Position;
        waypointsToParking.Clear();
        waypointsToParking.Add(myRestArea.arrivalRoadStartPoint!.Position);
        waypointsToParking.Add(myRestArea.arrivalRoadEndPoint!.Position);
        waypointsToParking.Add(myRestArea.arrivalParkingEntryPoint!.Position);
        waypointsToParking.Add(entry);
        waypointsToParking.Add(park);
        waypointsFromParking.Clear();
        waypointsFromParking.Add(park);
        waypointsFromParking.Add(entry);
        waypointsFromParking.Add(myRestArea.departureParkingEntryPoint!.Position);
        waypointsFromParking.Add(myRestArea.departureRoadEndPoint!.Position);
        waypointsFromParking.Add(myRestArea.departureRoadStartPoint!.Position);
        state = CarState.Arriving;
        waypointIndex = 0;
        SetPath(waypointsToParking);
        GameObject.SetActive(true);
    }

    void SetPath(List<Vector3> path)
    {
        currentPath.Clear();
        for (int i = 0; i < path.Count; i++) currentPath.Enqueue(path[i]);
        SetNextWaypoint();
    }

    void SetNextWaypoint()
    {
        if (currentPath.Count == 0) return;
        currentWaypoint = currentPath.Dequeue();
        waypointIndex += 1;
    }

    protected override void Update()
    {
        if (currentWaypoint is not Vector3 target) return;
        float dt = Time.DeltaTime;
        MoveTowards(target, dt);
        RotateTowards(target, dt);
        if (Vector3.Distance(Transform.Position, target) > 0.1f) return;
        if (state == CarState.Departing && waypointIndex >= waypointsFromParking.Count - 1)
        {
            DepartureComplete();
            return;
        }
        // On the way in SetPath has already raised the index to 1 while the car heads for point 0,
        // so index 4 belongs to the slot's entry point and the car counts as parked there. The
        // park point is still queued: Update keeps running in the Parked state and drives that
        // last stretch during the five-second stay.
        if (state == CarState.Arriving && waypointIndex >= waypointsToParking.Count - 1)
        {
            ParkCar();
            return;
        }
        SetNextWaypoint();
    }

    void MoveTowards(Vector3 target, float dt)
    {
        var p = Transform.Position;
        var d = target - p;
        float len = d.Length();
        float step = speed * dt;
        // A step that would overshoot lands on the target, which also avoids a division by zero
        // when the car is already there. At speed 5 a frame of 0.02 seconds gives a step of 0.1.
        Transform.Position = len <= step ? target : p + d / len * step;
    }

    void RotateTowards(Vector3 target, float dt)
    {
        var d = target - Transform.Position;
        // MoveTowards may just have put the car on the target, and normalizing a zero vector would
        // give NaN.
        if (d.Length() <= 0.00001f) return;
        d = Vector3.Normalize(d);
        // Yaw 0 faces +Z, and the pitch is negated so that a climbing road lifts the nose. The
        // clamp keeps a rounding error past 1 from turning Asin into NaN.
        var look = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(d.X, d.Z), -MathF.Asin(Math.Clamp(d.Y, -1f, 1f)), 0f);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, Math.Clamp(rotationSpeed * dt, 0f, 1f));
    }

    void ParkCar()
    {
        state = CarState.Parked;
        Invoke(nameof(StartDeparture), 5f);
    }

    void StartDeparture()
    {
        state = CarState.Departing;
        SetPath(waypointsFromParking);
        // Must follow SetPath, which counts the first waypoint. From 0 the index matches the
        // target's place in the list, so index 4 is the last point; a reset before SetPath would
        // release the car one point early, at departureRoadEndPoint.
        waypointIndex = 0;
        // The path is already loaded, so a car without an area or slot still drives off, but it
        // pays nothing.
        if (restArea == null || slot == null) return;
        restArea.FreeParkingSpace(slot);
        restArea.vehicleEnteredNumber -= 1;
    }

    void DepartureComplete()
    {
        currentWaypoint = null;
        if (myPool != null) myPool.Release(GameObject);
        else GameObject.SetActive(false);
    }
}
