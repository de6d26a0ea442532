using System.Numerics;
using TollLane.Platform.Input;
using TollLane.Platform.Physics;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;

namespace TollLane.Desktop.Headless;

/// Input commands of the script (taps and touches) go through the game's own input path: a finger
/// goes down in one frame and lifts in the next, exactly as the window reports the mouse.
public static class ScriptInput
{
    public static void Register(ScriptRunner runner)
    {
        runner.AddCommand("touch", a =>
        {
            if (a.Length != 2) throw new ScriptError("touch takes X and Y in screen pixels");
            Tap(runner, new Vector2(ScriptValues.ParseFloat(a[0]), ScriptValues.ParseFloat(a[1])));
        });
        runner.AddCommand("tap", a =>
        {
            if (a.Length != 2 || (a[0] != "booth" && a[0] != "road")) throw new ScriptError("tap takes booth N or road N");
            var world = runner.Running().World;
            int n = ScriptValues.ParseInt(a[1], "index");
            var booth = (Component)ScriptValues.Find(world, "TollBooth", a[1]);
            string tag = a[0] == "booth" ? "TollBoothTrigger" : "RoadTrigger";
            var volume = FindVolume(booth.GameObject, tag) ?? throw new ScriptError("booth " + n + " has no " + tag + " volume");
            var cam = world.FindObjectOfType<OrthographicCamera>() ?? throw new ScriptError("the scene has no camera");
            var p = cam.WorldToScreenPoint(volume.Transform.TransformPoint(volume.Center));
            if (p.X < 0 || p.Y < 0 || p.X > cam.ScreenWidth || p.Y > cam.ScreenHeight)
                throw new ScriptError(a[0] + " " + n + " is off screen (move the camera first)");
            Tap(runner, new Vector2(p.X, p.Y));
        });
    }

    static BoxCollider? FindVolume(GameObject root, string tag)
    {
        var list = new List<BoxCollider>();
        root.GetComponentsInChildren(list, true);
        foreach (var c in list)
            if (c.GameObject.Tag == tag) return c;
        return null;
    }

    /// Finger 0 down for one frame, then up in the next; both frames run now.
    public static void Tap(ScriptRunner runner, Vector2 at)
    {
        runner.PendingInput.Enqueue(input =>
        {
            input.ReportFinger(0, at, true);
            input.SetPointer(at, down: true, held: true, up: false);
        });
        runner.PendingInput.Enqueue(input =>
        {
            input.ReportRelease(0, at);
            input.SetPointer(at, down: false, held: false, up: true);
        });
        runner.Advance(2);
    }
}
