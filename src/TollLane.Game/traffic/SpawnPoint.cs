using System.Collections;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;

namespace TollLane.Game.Traffic;

/// Where a road's cars appear; tracks whether the entry is still occupied and the tap pause.
public sealed class SpawnPoint : Component
{
    public bool full;
    public bool shouldspawn = true;
    public bool isVisibleCam;
    Routine? waitFlow;
    public GameObject? endVehicle;
    Vehicle? vehicleLast;
    OrthographicCamera? cam;
    readonly WaitForSeconds tapPause = new(0.9f);
    readonly FlowBack flowBack;

    public SpawnPoint() { flowBack = new FlowBack(this); }

    public Vehicle? VehicleLast => vehicleLast;

    protected override void Start()
    {
        cam = World.FindObjectOfType<OrthographicCamera>();
    }

    public void Carspawn(Vehicle veh)
    {
        vehicleLast = veh;
        full = true;
    }

    protected override void Update()
    {
        if (full)
        {
            // A last car that vanished (an ambulance sent away) frees the entry too.
            if (vehicleLast == null || !vehicleLast.IsAlive || !vehicleLast.GameObject.ActiveInHierarchy)
            {
                full = false;
                vehicleLast = null;
            }
            else if (endVehicle != null && vehicleLast.Transform.Position.Z > endVehicle.Transform.Position.Z)
            {
                full = false;
                vehicleLast = null;
            }
        }
        if (cam != null) isVisibleCam = MathF.Abs(Transform.Position.X - cam.Transform.Position.X) < 50f;
    }

    public void StopTap()
    {
        flowBack.Rewind();
        waitFlow = RestartRoutine(waitFlow, flowBack);
    }

    // The tap pause, then automatic cars again; reused across taps so a tap allocates nothing.
    sealed class FlowBack : IEnumerator
    {
        readonly SpawnPoint point;
        bool waited;

        public FlowBack(SpawnPoint point) { this.point = point; }

        public object? Current { get; private set; }

        public void Rewind() { waited = false; Current = null; }

        public bool MoveNext()
        {
            if (!waited)
            {
                waited = true;
                Current = point.tapPause;
                return true;
            }
            point.shouldspawn = true;
            Current = null;
            return false;
        }

        public void Reset() => Rewind();
    }
}
