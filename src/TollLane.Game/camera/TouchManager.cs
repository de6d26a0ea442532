using TollLane.Game.TollBooths;
using TollLane.Game.Traffic;
using TollLane.Platform.Input;
using TollLane.Platform.Physics;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Game.Camera;

/// Finds what a new touch lands on in the 3D scene and taps it: a booth or a road.
public sealed class TouchManager : Component
{
    OrthographicCamera? cam;
    Ray ray;
    RaycastHit hitInfo;
    public bool tutorialPart1Finished = true;
    public bool canInteract = true;
    public string tollBoothTrigger = "TollBoothTrigger";
    public string roadTrigger = "RoadTrigger";
    int tollBoothTriggerHash;
    int roadTriggerHash;
    EventSystem? events;


    protected override void Start()
    {
        cam = World.FindObjectOfType<OrthographicCamera>();
        if (Tutorial.TutorialManager.IsRunning(World.Store)) tutorialPart1Finished = false;
        tollBoothTriggerHash = tollBoothTrigger.GetHashCode();
        roadTriggerHash = roadTrigger.GetHashCode();
        events = EventSystem.Of(World);
    }

    /// Whether the pointer rests on a booth or road that a tap would answer now.
    public bool PointerOverWorldTarget { get; private set; }
    System.Numerics.Vector2 hoverAt = new(float.NaN, float.NaN);
    long hoverCheckedAt = long.MinValue;
    const int HoverRecheckFrames = 6;

    protected override void Update()
    {
        TrackHover();
        if (!canInteract || cam == null) return;
        var input = World.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.Phase != TouchPhase.Began) continue;
            if (events != null && events.IsPointerOverUI(touch.FingerId)) continue;
            Tap(touch.Position);
        }
    }

    // The hand cursor: interface first, then what a tap would reach in the world. A still pointer is
    // looked at again every few frames, since the world glides under it.
    void TrackHover()
    {
        var p = World.Input.PointerPosition;
        long frame = World.Clock.FrameCount;
        if (p != hoverAt || frame - hoverCheckedAt >= HoverRecheckFrames)
        {
            hoverAt = p;
            hoverCheckedAt = frame;
            PointerOverWorldTarget = canInteract && cam != null && events != null && !events.HoverOverUI && WouldAnswer(p);
        }
        World.Display.PointerOverClickable = (events != null && events.HoverClickable) || PointerOverWorldTarget;
    }

    bool WouldAnswer(System.Numerics.Vector2 screenPoint)
    {
        var r = cam!.ScreenPointToRay(screenPoint);
        if (!World.Physics.Raycast(r, out var hit)) return false;
        var go = hit.Collider.GameObject;
        if (go.Tag == tollBoothTrigger)
            return go.Transform.Parent?.GameObject.GetComponent<TollBooth>() is { Unlocked: true };
        return go.Tag == roadTrigger && tutorialPart1Finished;
    }

    /// Casts a ray through the screen point and answers the nearest hit.
    public void Tap(System.Numerics.Vector2 screenPoint)
    {
        if (cam == null) return;
        ray = cam.ScreenPointToRay(screenPoint);
        if (!World.Physics.Raycast(ray, out hitInfo)) return;
        var hit = hitInfo.Collider.GameObject;
        int hash = hit.Tag.GetHashCode();
        if (hash == tollBoothTriggerHash && hit.Tag == tollBoothTrigger)
            hit.Transform.Parent?.GameObject.GetComponent<TollBooth>()?.Triggered();
        else if (hash == roadTriggerHash && hit.Tag == roadTrigger && tutorialPart1Finished)
            hit.GetComponent<RoadTrigger>()?.Triggered();
    }
}
