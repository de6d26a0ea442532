using System.Collections;
using System.Numerics;
using TollLane.Game.Core;
using TollLane.Game.TollBooths;
using TollLane.Platform.Physics;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;

namespace TollLane.Game.Camera;

/// The camera: the player's pan along the highway with its glide and bounds, the zoom into upgrade
/// panels and back, scripted slides, and the position remembered for the next launch.
public sealed class MoveCamera : Component
{
    public const float PlayHeight = 12.9f;
    public const float PlayDepth = -14.5f;
    public const float PlaySize = 20f;

    Vector3 touchStart;
    public float speed = 1f;
    public float sensivity = 1f;
    public float minX;
    Vector3 startTouchSensivity;
    Vector3 dragSensivity;
    float sensivityDistance;
    bool dragging;
    bool startedMovement;
    OrthographicCamera? cam;
    Body2D? rb;
    Vector3 leaveUpgradeUITransformPosition;
    Quaternion leaveUpgradeUITransformRotation = Quaternion.Identity;
    public bool playerControl = true;
    float maxX;
    bool twoFingersOnScreen;
    Routine? tutorialRoutine;
    public bool onRestAreaUI;
    public bool onTollBoothUI;
    public bool interactCrossTutorial;

    public float MaxX => maxX;
    public bool Dragging => dragging;
    public bool StartedMovement => startedMovement;
    public bool TwoFingersOnScreen => twoFingersOnScreen;
    public Vector3 TouchStart => touchStart;
    public Vector3 LeavePosition => leaveUpgradeUITransformPosition;
    public OrthographicCamera? Cam => cam;
    public Body2D? Body => rb;
    public Routine? TutorialRoutine { get => tutorialRoutine; set => tutorialRoutine = value; }

    protected override void Awake()
    {
        cam = GetComponent<OrthographicCamera>();
        rb = GetComponent<Body2D>();
        var booths = Singleton<TollBoothManager>();
        if (booths != null && booths.TollBoothes.Count > 0)
            maxX = booths.TollBoothes[^1].Transform.Position.X + 15f;
        Transform.Position = new Vector3(World.Store.GetFloat(SaveKeys.CameraPos, 0f), PlayHeight, PlayDepth);
        if (World.Store.GetInt(SaveKeys.Tutorial, 0) == 0) interactCrossTutorial = true;
    }

    Vector3 PointerWorld() => cam != null ? cam.ScreenToWorldPoint(World.Input.PointerPosition, 0f) : Vector3.Zero;

    void ClearPan()
    {
        startTouchSensivity = Vector3.Zero;
        dragSensivity = Vector3.Zero;
        sensivityDistance = 0f;
        startedMovement = false;
    }

    void FullReset()
    {
        ClearPan();
        dragging = false;
    }

    protected override void Update()
    {
        var input = World.Input;
        int fingers = input.TouchCount;
        if (!twoFingersOnScreen)
        {
            if (input.PointerDown)
            {
                ClearPan();
                startTouchSensivity = PointerWorld();
            }
            if (input.PointerHeld && !startedMovement)
            {
                dragSensivity = PointerWorld();
                sensivityDistance = MathF.Abs(startTouchSensivity.X - dragSensivity.X);
                if (sensivityDistance > sensivity) dragging = true;
            }
            if (input.PointerUp) ClearPan();
        }
        if (!playerControl) return;
        if (dragging && fingers <= 1)
        {
            touchStart = PointerWorld();
            dragging = false;
            startedMovement = true;
        }
        if (fingers >= 2)
        {
            twoFingersOnScreen = true;
            FullReset();
        }
        else if (input.PointerHeld && startedMovement && rb != null)
        {
            var p = PointerWorld();
            // The vertical part is locked on the body; only x moves the camera.
            rb.Velocity = new Vector2((touchStart.X - p.X) * speed, Transform.Position.Y * speed);
        }
        if (input.PointerUp && fingers == 1)
        {
            twoFingersOnScreen = false;
            touchStart = PointerWorld();
            FullReset();
        }
        if (fingers == 0)
        {
            twoFingersOnScreen = false;
            touchStart = PointerWorld();
            FullReset();
        }
        var pos = Transform.Position;
        if (pos.X <= minX) Transform.Position = new Vector3(minX, pos.Y, pos.Z);
        else if (pos.X >= maxX) Transform.Position = new Vector3(maxX, pos.Y, pos.Z);
    }

    // ---- panels ----

    public void GoToUpgradeUI(Transform target, float newOrthoSize)
    {
        playerControl = false;
        onTollBoothUI = true;
        leaveUpgradeUITransformPosition = Transform.Position;
        leaveUpgradeUITransformRotation = Transform.Rotation;
        StopAllRoutines();
        StartRoutine(Zoom(target, 1f, newOrthoSize));
    }

    public void GoToUpgradeUIWithoutRedifineCamLeavePosition(Transform target, float xLeaveOffset, float newOrthoSize)
    {
        playerControl = false;
        onTollBoothUI = true;
        leaveUpgradeUITransformPosition.X = xLeaveOffset - 5f;
        StopAllRoutines();
        StartRoutine(Zoom(target, 1f, newOrthoSize));
    }

    IEnumerator Zoom(Transform target, float lerpTime, float newOrthoSize)
    {
        float elapsed = 0f;
        while (elapsed < lerpTime)
        {
            elapsed += Time.DeltaTime;
            float k = Math.Clamp(elapsed / lerpTime, 0f, 1f);
            if (cam != null) cam.OrthographicSize += (newOrthoSize - cam.OrthographicSize) * k;
            var p = Transform.Position;
            Transform.Position = p + (target.Position - p) * k;
            Transform.Rotation = Quaternion.Lerp(Transform.Rotation, target.Rotation, k);
            yield return null;
        }
    }

    public void LeaveUpgradeUI()
    {
        onTollBoothUI = false;
        StopAllRoutines();
        StartRoutine(Return(0.5f));
    }

    IEnumerator Return(float lerpTime)
    {
        float elapsed = 0f;
        if (interactCrossTutorial)
        {
            var home = new Vector3(-5f, PlayHeight, PlayDepth);
            do
            {
                elapsed += Time.DeltaTime;
                float k = Math.Clamp(elapsed, 0f, 1f);
                if (cam != null) cam.OrthographicSize += (PlaySize - cam.OrthographicSize) * k;
                var p = Transform.Position;
                Transform.Position = p + (home - p) * k;
                yield return null;
            } while (elapsed < 0.5f);
        }
        else
        {
            while (elapsed < lerpTime)
            {
                elapsed += Time.DeltaTime;
                float k = Math.Clamp(elapsed / lerpTime, 0f, 1f);
                if (cam != null) cam.OrthographicSize += (PlaySize - cam.OrthographicSize) * k;
                var p = Transform.Position;
                Transform.Position = p + (leaveUpgradeUITransformPosition - p) * k;
                Transform.Rotation = Quaternion.Lerp(Transform.Rotation, leaveUpgradeUITransformRotation, k);
                yield return null;
            }
        }
        playerControl = true;
    }

    public void RedifineLeaveUpgradeUITarget(Transform t)
    {
        leaveUpgradeUITransformPosition = t.Position;
        leaveUpgradeUITransformRotation = t.Rotation;
    }

    // ---- scripted slides ----

    public void GO_TO(Vector3 target)
    {
        playerControl = false;
        StartRoutine(GoToNewPosition(target, 10f));
    }

    /// Script form of GO_TO: the target's x.
    public void GO_TO(float x) => GO_TO(new Vector3(x, PlayHeight, PlayDepth));

    IEnumerator GoToNewPosition(Vector3 newPos, float slideSpeed)
    {
        if (Transform.Position.X > newPos.X)
        {
            while (Transform.Position.X > newPos.X + 1f)
            {
                Step(newPos.X, slideSpeed);
                yield return null;
            }
        }
        else
        {
            while (Transform.Position.X < newPos.X - 1f)
            {
                Step(newPos.X, slideSpeed);
                yield return null;
            }
        }
        playerControl = true;
    }

    void Step(float x, float slideSpeed)
    {
        var p = Transform.Position;
        p.X += (x - p.X) * Math.Clamp(slideSpeed * Time.DeltaTime, 0f, 1f);
        Transform.Position = p;
    }

    public void NoControl() => playerControl = false;

    protected override void OnApplicationQuit()
    {
        var booths = Singleton<TollBoothManager>();
        if (booths == null || booths.UnlockTollBoothes.Count == 0) return;
        World.Store.SetFloat(SaveKeys.CameraPos, booths.UnlockTollBoothes[^1].Transform.Position.X);
    }
}
