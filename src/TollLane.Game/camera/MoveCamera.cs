/*
 * Moves the camera either from the player's input or by routines that own it for a while. Update
 * turns drags, wheel and pan keys into velocity on the physics body, then holds the position
 * between minX and maxX. Panel zooms, slides and tutorial flights write the Transform themselves,
 * frame by frame, and playerControl switches between the two ways. Opening a panel stores the
 * framing that LeaveUpgradeUI returns to, and Awake reads the x that OnApplicationQuit stored.
 */
using System.Collections;
using System.Numerics;
using TollLane.Game.Core;
using TollLane.Game.TollBooths;
using TollLane.Platform.Input;
using TollLane.Platform.Physics;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;

namespace TollLane.Game.Camera;

/// The camera: the player's pan along the highway with its glide and bounds, the zoom into upgrade
/// panels and back, scripted slides, and the position remembered for the next launch.
public sealed class MoveCamera : Component
{
    Vector3 touchStart;
    public float speed = 1f;
    /// <summary>
    /// World units the pointer must travel sideways before a press counts as a drag; at 1, a move
    /// of exactly 1 does not.
    /// </summary>
    public float sensivity = 1f;
    public float minX;
    // The play view: height and depth the camera keeps while it pans, the size panels return to; set with the scene.
    public float playHeight = 12.9f;
    public float playDepth = -14.5f;
    public float playSize = 20f;
    Vector3 startTouchSensivity;
    Vector3 dragSensivity;
    float sensivityDistance;
    bool dragging;
    bool startedMovement;
    OrthographicCamera? cam;
    Body2D? rb;
    /// <summary>
    /// Where Return brings the camera after a panel; read on every frame of that glide, so a change
    /// takes effect midway.
    /// </summary>
    Vector3 leaveUpgradeUITransformPosition;
    Quaternion leaveUpgradeUITransformRotation = Quaternion.Identity;
    /// <summary>
    /// While false, Update still notes drags but applies no pan, wheel, key or bounds. A routine
    /// stopped early does not set it back.
    /// </summary>
    public bool playerControl = true;
    float maxX;
    bool twoFingersOnScreen;
    Routine? tutorialRoutine;
    public bool onRestAreaUI;
    public bool onTollBoothUI;
    public bool interactCrossTutorial;
    /// Speed along the highway one notch of the mouse wheel adds to the glide.
    public float wheelPush = 14f;
    /// Glide speed while Left/Right (or A/D) is held; released, the body's damping ends the glide as after a drag.
    public float keyPanSpeed = 24f;

    // The tutorial's flights and the framing they return to; set with the scene.
    public CameraFlight? tutorialPart0Move, tutorialPart1Move, tutorialPart2Move, tutorialPart3Move, tutorialPart4Move, tutorialPart5Move;
    public CameraFlight? upgradeSecondStationMove, tutorialPart7Move;
    public Vector3 tutorialIntroStart = new(256f, 12.9f, -14.5f);
    public Vector3 tutorialHome = new(-5f, 12.9f, -14.5f);

    public float MaxX => maxX;
    public bool Dragging => dragging;
    public bool StartedMovement => startedMovement;
    public bool TwoFingersOnScreen => twoFingersOnScreen;
    public Vector3 LeavePosition => leaveUpgradeUITransformPosition;
    public OrthographicCamera? Cam => cam;
    public Body2D? Body => rb;
    /// Whether a tutorial flight kept in tutorialRoutine is still under way.
    public bool TutorialMoveRunning => tutorialRoutine != null && !tutorialRoutine.IsDone;

    protected override void Awake()
    {
        cam = GetComponent<OrthographicCamera>();
        rb = GetComponent<Body2D>();
        // The right bound lies 15 past the last booth of the list, so a booth at x 100 gives 115.
        // Only this sets it, so the list must be filled first; with no booths it stays 0.
        var booths = Singleton<TollBoothManager>();
        if (booths != null && booths.TollBoothes.Count > 0)
            maxX = booths.TollBoothes[^1].Transform.Position.X + 15f;
        Transform.Position = new Vector3(World.Store.GetFloat(SaveKeys.CameraPos, 0f), playHeight, playDepth);
        if (Tutorial.TutorialManager.IsRunning(World.Store)) interactCrossTutorial = true;
    }

    /// <summary>
    /// The answer depends on where the camera is: a finger held still gives a new world point as
    /// the camera moves, and the pan in Update relies on that.
    /// </summary>
    Vector3 PointerWorld() => cam != null ? cam.ScreenToWorldPoint(World.Input.PointerPosition, 0f) : Vector3.Zero;

    /// <summary>
    /// Forgets the press but leaves the body's velocity alone, so a released drag goes on gliding
    /// until damping ends it.
    /// </summary>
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

    TollLane.Game.UI.KeyCommands? keys;

    bool PanelOpen()
    {
        if (keys == null || !keys.IsAlive) keys = World.FindObjectOfType<TollLane.Game.UI.KeyCommands>();
        return keys != null && keys.TopOpenPanel() != null;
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
        // The wheel nudges the glide, a desktop habit; the body's damping ends it. Wheel and keys are the
        // world's only when no panel is open and the wheel is not over the interface.
        int keyPan = (input.KeyHeld(Key.Right) || input.KeyHeld(Key.D) ? 1 : 0) - (input.KeyHeld(Key.Left) || input.KeyHeld(Key.A) ? 1 : 0);
        bool wheel = input.Scroll != 0f && !World.Events.WheelTaken;
        if ((wheel || keyPan != 0) && rb != null && !PanelOpen())
        {
            // Wheel pushes add up, 2 notches at 14 taking 28 off the velocity, while a held key
            // replaces it with 24 or -24, so the key wins when both act in one frame.
            if (wheel) rb.Velocity.X -= input.Scroll * wheelPush;
            if (keyPan != 0) rb.Velocity.X = keyPan * keyPanSpeed;
        }
        if (dragging && fingers <= 1)
        {
            // The anchor is taken afresh past the threshold, so the pan starts at velocity 0
            // instead of jumping by the distance already dragged.
            touchStart = PointerWorld();
            dragging = false;
            startedMovement = true;
        }
        if (fingers >= 2)
        {
            // Blocks new drags until the pointer goes up with one finger counted or no finger is
            // left, so the finger that stays after a two-finger touch does not pan.
            twoFingersOnScreen = true;
            FullReset();
        }
        else if (input.PointerHeld && startedMovement && rb != null)
        {
            // Velocity follows the gap between the grabbed point and the pointer: grabbed at x 10
            // and now over 7, it is 3 at speed 1. As the camera moves right, the pointer's world x
            // rises back towards 10 and the pan slows.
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
        // Reached only under player control, so scripted moves are not held to the bounds. The
        // position is put back but the velocity is left to the damping.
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
        // Only x of the return point changes, to 5 left of the given offset (40 gives 35); height,
        // depth and rotation stay as last stored.
        leaveUpgradeUITransformPosition.X = xLeaveOffset - 5f;
        StopAllRoutines();
        StartRoutine(Zoom(target, 1f, newOrthoSize));
    }

    /// <summary>
    /// Each frame covers k of what is left, and k grows to 1, so the last frame lands on the
    /// target. With frames of 0.25 s over 1 s, k is 0.25, 0.5, 0.75 and 1, leaving 75%, 37.5%,
    /// about 9% and nothing.
    /// </summary>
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
            var home = tutorialHome;
            do
            {
                elapsed += Time.DeltaTime;
                // k is the elapsed time itself here, not a share of lerpTime, so at ordinary frame
                // times it ends near 0.5 and the camera closes in on home without a last full
                // step.
                float k = Math.Clamp(elapsed, 0f, 1f);
                if (cam != null) cam.OrthographicSize += (playSize - cam.OrthographicSize) * k;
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
                if (cam != null) cam.OrthographicSize += (playSize - cam.OrthographicSize) * k;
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
    public void GO_TO(float x) => GO_TO(new Vector3(x, playHeight, playDepth));

    IEnumerator GoToNewPosition(Vector3 newPos, float slideSpeed)
    {
        // The side is chosen once, and only x of the target is used. Steps shrink with the gap, so
        // the slide ends within 1 unit instead of waiting to arrive; started that close, it gives
        // control back without moving.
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
        // At a slideSpeed of 10, a 0.02 s frame covers 20% of the gap; the clamp keeps a frame
        // longer than 0.1 s from overshooting.
        p.X += (x - p.X) * Math.Clamp(slideSpeed * Time.DeltaTime, 0f, 1f);
        Transform.Position = p;
    }

    public void NoControl() => playerControl = false;

    // ---- the tutorial's flights ----

    public void TutorialPart0()
    {
        playerControl = false;
        Transform.Position = tutorialIntroStart;
        tutorialRoutine = StartRoutine(Fly(tutorialPart0Move, false));
    }

    public void TutorialPart1() => TakeOverTutorialMove(tutorialPart1Move);
    public void TutorialPart2() => TakeOverTutorialMove(tutorialPart2Move);
    public void TutorialPart3() => TakeOverTutorialMove(tutorialPart3Move);
    public void TutorialPart4() => TakeOverTutorialMove(tutorialPart4Move);
    public void TutorialPart5() => TakeOverTutorialMove(tutorialPart5Move);

    /// <summary>
    /// Stops the flight before it, so the two do not steer together, and leaves control off when
    /// the new one ends, for a later call to give back.
    /// </summary>
    void TakeOverTutorialMove(CameraFlight? move)
    {
        playerControl = false;
        StopRoutine(tutorialRoutine);
        tutorialRoutine = StartRoutine(Fly(move, false));
    }

    /// Frames the second booth and gives the camera back; with a panel open, only gives it back.
    public void TUTORIAL_UPGRADE_SECOND_STATION()
    {
        if (onTollBoothUI)
        {
            playerControl = true;
            return;
        }
        StopRoutine(tutorialRoutine);
        // Not kept in tutorialRoutine, so TutorialMoveRunning does not follow this flight.
        StartRoutine(Fly(upgradeSecondStationMove, true));
        playerControl = false;
    }

    public void TutorialPart7()
    {
        playerControl = false;
        StopRoutine(tutorialRoutine);
        StartRoutine(Fly(tutorialPart7Move, false));
    }

    IEnumerator Fly(CameraFlight? move, bool giveControlBack)
    {
        if (move != null)
        {
            for (int i = 0; i < move.steps.Count; i++)
            {
                var step = move.steps[i];
                if (!step.glide)
                {
                    yield return new WaitForSeconds(step.wait);
                    continue;
                }
                float elapsed = 0f;
                // Runs for at least one frame, even with length 0. Length sets the time and
                // divisor the pace: with divisor 2 and length 1, k ends near 0.5 and the glide can
                // stop short, while a length no smaller than the divisor reaches the target.
                do
                {
                    elapsed += Time.DeltaTime;
                    float k = Math.Clamp(elapsed / step.divisor, 0f, 1f);
                    if (step.hasSize && cam != null) cam.OrthographicSize += (step.size - cam.OrthographicSize) * k;
                    var p = Transform.Position;
                    Transform.Position = p + (step.target - p) * k;
                    yield return null;
                } while (elapsed < step.length);
            }
        }
        if (giveControlBack) playerControl = true;
    }

    protected override void OnApplicationQuit()
    {
        // What is stored is the x of the last unlocked booth, not the camera's own place. With
        // none unlocked, the value saved before stays.
        var booths = Singleton<TollBoothManager>();
        if (booths == null || booths.UnlockTollBoothes.Count == 0) return;
        World.Store.SetFloat(SaveKeys.CameraPos, booths.UnlockTollBoothes[^1].Transform.Position.X);
    }
}
