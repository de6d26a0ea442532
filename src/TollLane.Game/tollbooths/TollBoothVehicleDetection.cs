using TollLane.Platform.Scene;

namespace TollLane.Game.TollBooths;

/// Tells the booth when the head car's front reaches the cash-in point.
public sealed class TollBoothVehicleDetection : Component
{
    TollBooth? tollBooth;
    public GameObject? cashInPoint;
    Transform? cashInPointTransform;

    protected override void Awake()
    {
        tollBooth = GetComponentInParent<TollBooth>();
        cashInPointTransform = cashInPoint?.Transform;
    }

    protected override void Update()
    {
        var booth = tollBooth;
        if (booth == null || !booth.Unlocked || booth.road == null || cashInPointTransform == null) return;
        var head = booth.road.GetVehicle(0);
        if (head == null || head.endCashingIn) return;
        var face = head.FaceTransform ?? head.Transform;
        // The booth refreshes its head car first (it is the parent), so a stale head is never enrolled.
        if (face.Position.Z >= cashInPointTransform.Position.Z && !booth.VehicleCashingIn && booth.VehicleOne == head)
            booth.EnrollVehicleToCash(booth.VehicleOne);
    }
}
