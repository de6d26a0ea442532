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
        StopRoutine(waitFlow);
        waitFlow = StartRoutine(Flowcomeback());
    }

    IEnumerator Flowcomeback()
    {
        yield return tapPause;
        shouldspawn = true;
    }
}
