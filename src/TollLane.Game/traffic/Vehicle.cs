/*
 * Moves one car through its life: Initialization finds its parts and colour, Spawn resets it and
 * joins the road's queue, CashingIn halts it and FinishCashingIn takes it off the queue and sends
 * it away. Each frame Update advances targetPosition by the speed and eases the transform after
 * it. While the car is queued and not paying, Follow then sets the speed from the car ahead, which
 * it finds through vehIndex, so the road must keep those indices in step with its list.
 */
using System.Numerics;
using TollLane.Game.Core;
using TollLane.Game.Rewards;
using TollLane.Platform.Animation;
using TollLane.Platform.Pooling;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;

namespace TollLane.Game.Traffic;

/// One car on the highway: queues on its road, stops at the booth, drives off and returns to its pool.
public sealed class Vehicle : Component
{
    public enum STYLE { NORMAL = 0, AMBULANCE = 1 }

    static readonly Vector3 Forward = new(0f, 0f, 1f);
    const float PositionSmoothing = 8f;
    const float TrailsOffBelow = 1.2f;

    ObjectPool? myPool;
    public GameObject? facePoint;
    public GameObject? backPoint;
    Transform? faceTransform;
    Transform? backTransform;
    Vehicle? vehicleInFront;
    Transform? vehicleInFrontBackTransform;
    public bool endCashingIn;
    public int vehIndex;
    public STYLE style = STYLE.NORMAL;
    Ambulance? ambulance;
    public float indiceMultiplicator = 1f;
    float speed;
    public float initialSpeed = 15f;
    public bool vehicleFront;
    Vector3 targetPosition;
    public float zPositionToDesactive = 40f;
    MeshRenderer? bodyMesh;
    public int randomMaterialColorIndex;
    public readonly List<Rgba> vehicleColors = new();
    public bool cashingIn;
    public bool finished;
    public Road? myRoad;
    Animator? meshAnimation;
    public GameObject? trailsGO;

    GameManager? gameManager;

    public Transform? FaceTransform => faceTransform;
    public Transform? BackTransform => backTransform;
    public float Speed => speed;
    public Vector3 TargetPosition => targetPosition;
    public ObjectPool? MyPool => myPool;

    public void SetPool(ObjectPool pool) => myPool = pool;
    public float GetCash() => indiceMultiplicator;

    public void Initialization()
    {
        if (facePoint != null) faceTransform = facePoint.Transform;
        if (backPoint != null) backTransform = backPoint.Transform;
        initialSpeed = 15f;
        UpdateColor();
        meshAnimation = GameObject.GetComponentInChildren<Animator>(true);
    }

    public void UpdateColor()
    {
        bodyMesh = GameObject.GetComponentInChildren<MeshRenderer>(true);
        if (vehicleColors.Count == 0 || bodyMesh == null) return;
        int k = World.Random.Range(0, vehicleColors.Count);
        // Clamped to the materials present: index 5 on a mesh with three materials paints slot 2.
        int slot = Math.Clamp(randomMaterialColorIndex, 0, bodyMesh.Materials.Count - 1);
        bodyMesh.Materials[slot].SetColor("_BaseColor", vehicleColors[k]);
    }

    public void Spawn(Transform spawnPoint)
    {
        trailsGO?.SetActive(false);
        if (style == STYLE.AMBULANCE)
        {
            ambulance = GetComponent<Ambulance>();
            ambulance?.SpawnAmbulance();
        }
        // A pooled car comes back with the state of its last trip, so the speed and flags are
        // reset here.
        speed = initialSpeed;
        endCashingIn = false;
        cashingIn = false;
        finished = false;
        var place = spawnPoint.Position - new Vector3(0f, 0f, 2f);
        Transform.Position = place;
        // The target moves along with the transform; otherwise Update would ease the car towards
        // where its last trip ended.
        targetPosition = place;
        var booth = spawnPoint.Parent?.GameObject.GetComponent<TollBooths.TollBooth>();
        myRoad = booth?.road;
        // Without a road the car joins no queue, and Update drives it with a road multiplier of 1.
        if (myRoad == null) return;
        myRoad.AddVehicleList(this);
        var sp = booth!.spawnPoint;
        // Marks the entry as occupied; SpawnPoint frees it once this car has passed its end marker
        // or is gone.
        if (sp != null) sp.Carspawn(this);
        // The car was just added at the tail, so as the third car it gets index 2 and follows
        // index 1.
        vehIndex = myRoad.VehicleOnMeCount - 1;
        if (myRoad.VehicleOnMeCount > 1)
        {
            vehicleInFront = myRoad.GetVehicle(myRoad.VehicleOnMeCount - 2);
            vehicleInFrontBackTransform = vehicleInFront?.backTransform;
            vehicleFront = true;
        }
        else vehicleInFront = null;
    }

    public void Boost() => trailsGO?.SetActive(true);

    /// <summary>
    /// The speed stays at zero because Update skips Follow while cashingIn is set. The transform
    /// may still ease the last bit up to its target.
    /// </summary>
    public void CashingIn()
    {
        meshAnimation?.SetTrigger("braking");
        cashingIn = true;
        speed = 0f;
    }

    public void FinishCashingIn()
    {
        trailsGO?.SetActive(false);
        speed = 30f;
        endCashingIn = true;
        cashingIn = false;
        finished = true;
        vehIndex = 0;
        // Removes whatever is at the head of the queue, so this must be called on the head car.
        myRoad?.RemoveFirstVehicleList();
        if (style == STYLE.AMBULANCE) ambulance?.StopChrono();
        vehicleFront = false;
        vehicleInFront = null;
        vehicleInFrontBackTransform = null;
    }

    protected override void Start()
    {
        gameManager = Singleton<GameManager>();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        float u = gameManager?.SpeedCarUpgrade?.UpgradeValue ?? 1f;
        var p = Transform.Position;
        if (finished)
        {
            // A paid car ignores the road's multiplier, so taps no longer speed it up.
            targetPosition += Forward * (speed * u * dt);
            p += (targetPosition - p) * Math.Clamp(u * PositionSmoothing * dt, 0f, 1f);
            Transform.Position = p;
        }
        else
        {
            float m = myRoad?.speedMultiplicator ?? 1f;
            targetPosition += Forward * (speed * u * m * dt);
            // Covers a share of the remaining gap: with both multipliers at 1 and a frame of 0.02
            // s, 8 * 0.02 = 16%. The clamp stops a long frame from overshooting the target.
            p += (targetPosition - p) * Math.Clamp(u * PositionSmoothing * m * dt, 0f, 1f);
            Transform.Position = p;
            // Boost turns the trails on at a tap; they go off here once the road's multiplier has
            // eased back to 1.2 or less.
            if (m <= TrailsOffBelow && trailsGO != null && trailsGO.ActiveSelf) trailsGO.SetActive(false);
            if (!endCashingIn && !cashingIn) Follow();
        }
        // Tested on the target, which runs ahead of the visible car. Only NORMAL cars retire here;
        // one without a pool is just switched off.
        if (style == STYLE.NORMAL && targetPosition.Z > zPositionToDesactive)
        {
            if (myPool != null) myPool.Release(GameObject);
            else GameObject.SetActive(false);
        }
    }

    // Decides the speed of the next frame from the one car directly ahead.
    void Follow()
    {
        // Looked up afresh each frame, since indices shift when the head car leaves.
        vehicleInFront = null;
        if (vehIndex > 0 && myRoad != null)
        {
            vehicleInFront = myRoad.GetVehicle(vehIndex - 1);
            vehicleInFrontBackTransform = vehicleInFront?.backTransform;
        }
        if (vehicleInFront == null)
        {
            speed = initialSpeed;
            vehicleFront = false;
            return;
        }
        float myZ = Transform.Position.Z;
        // The queue says that car is ahead but it stands further back, so this one waits for it to
        // pass.
        if (vehicleInFront.Transform.Position.Z < myZ)
        {
            speed = 0f;
            return;
        }
        float frontZ = faceTransform != null ? faceTransform.Position.Z : myZ;
        float aheadBackZ = vehicleInFrontBackTransform != null ? vehicleInFrontBackTransform.Position.Z : vehicleInFront.Transform.Position.Z;
        // Compares nose with tail, using the object's own position where a marker is missing. A
        // nose at 12 stops for a tail at 11.5 but drives at full speed towards one at 12.3.
        if (frontZ > aheadBackZ)
        {
            vehicleFront = true;
            speed = 0f;
            return;
        }
        speed = initialSpeed;
        vehicleFront = false;
    }
}
