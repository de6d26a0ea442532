using TollLane.Game.Core;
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

    public RaycastHit HitInfo => hitInfo;

    protected override void Start()
    {
        cam = World.FindObjectOfType<OrthographicCamera>();
        if (Tutorial.TutorialManager.IsRunning(World.Store)) tutorialPart1Finished = false;
        tollBoothTriggerHash = tollBoothTrigger.GetHashCode();
        roadTriggerHash = roadTrigger.GetHashCode();
        events = EventSystem.Of(World);
    }

    protected override void Update()
    {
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
