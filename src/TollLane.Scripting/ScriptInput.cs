using System.Numerics;
using TollLane.Platform.Input;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Scripting;

/// Input commands of the script (taps and touches) go through the game's own input path: a finger
/// goes down in one frame and lifts in the next, exactly as the window reports the mouse.
public static class ScriptInput
{
    public static void Register(ScriptRunner runner)
    {
        runner.AddCommand("press", a => Press(runner, a));
        runner.AddCommand("drag", a => Drag(runner, a));
        runner.AddCommand("key", a =>
        {
            if (a.Length != 1 || !Keys.TryParse(a[0], out var key))
                throw new ScriptError("key takes a key's name as raylib names it (Escape, F11, U, Left, Home, One or 1, ...)" + (a.Length == 1 ? ", not '" + a[0] + "'" : ""));
            PressKey(runner, key);
        });
        runner.AddCommand("touch", a =>
        {
            if (a.Length != 2) throw new ScriptError("touch takes X and Y in screen pixels");
            Tap(runner, new Vector2(ScriptValues.ParseFloat(a[0]), ScriptValues.ParseFloat(a[1])));
        });
        runner.AddCommand("tap", a =>
        {
            // The kinds of volume are those the scene names: a new kind needs no new command.
            var names = runner.Running().Refs.Names;
            if (a.Length == 1 && a[0] == "ambulance")
            {
                TapVolume(runner, "booth", AmbulanceBooth(runner));
                return;
            }
            if (a.Length != 2 || names.VolumeCount(a[0]) == 0)
                throw new ScriptError("tap takes " + string.Join(" or ", names.VolumeKinds.Select(k => k + " N")) + " or ambulance");
            TapVolume(runner, a[0], ScriptValues.ParseInt(a[1], "index"));
        });
    }

    // The booth where an ambulance stands waiting to be let through.
    static int AmbulanceBooth(ScriptRunner runner)
    {
        var car = runner.Running().Refs.AmbulancePanel.Watched?.Vehicle;
        var booth = car?.myRoad?.tollBooth;
        if (car == null || booth == null) throw new ScriptError("there is no ambulance on the road");
        if (!car.cashingIn) throw new ScriptError("the ambulance has not reached booth " + booth.TollIndex + " yet");
        return booth.TollIndex;
    }

    static void TapVolume(ScriptRunner runner, string kind, int n)
    {
        var names = runner.Running().Refs.Names;
        var world = runner.Running().World;
        var volume = names.Volume(kind, n);
        if (volume == null || !volume.IsAlive)
            throw new ScriptError("there is no " + kind + " " + n + " (the scene has " + names.VolumeCount(kind) + ")");
        if (!volume.GameObject.ActiveInHierarchy) throw new ScriptError(kind + " " + n + " is not shown");
        var cam = world.FindObjectOfType<OrthographicCamera>() ?? throw new ScriptError("the scene has no camera");
        var p = cam.WorldToScreenPoint(volume.Transform.TransformPoint(volume.Center));
        if (p.X < 0 || p.Y < 0 || p.X > cam.ScreenWidth || p.Y > cam.ScreenHeight)
            throw new ScriptError(kind + " " + n + " is off screen (move the camera first)");
        Tap(runner, new Vector2(p.X, p.Y));
    }

    static void Press(ScriptRunner runner, string[] a)
    {
        if (a.Length != 1) throw new ScriptError("press takes the name of an interface element");
        var session = runner.Running();
        if (!session.Refs.Names.TryGetElement(a[0], out var target))
            throw new ScriptError("no interface element is named '" + a[0] + "'");
        // A removed element (a closed rating box's stars) is a known name no longer on screen.
        if (target.IsDestroyed || !target.ActiveInHierarchy) throw new ScriptError("'" + a[0] + "' is not shown");
        var canvas = target.GetComponentInParent<Canvas>();
        if (canvas == null || !canvas.Enabled) throw new ScriptError("'" + a[0] + "' is on a closed panel");
        var rt = target.GetComponent<RectTransform>() ?? throw new ScriptError("'" + a[0] + "' has no rectangle on screen");
        // A card that has only just opened ignores clicks for a moment: a player's tap comes after it.
        var card = target.GetComponentInParent<TollLane.Game.UI.UIBehaviourBase>();
        if (card != null && card.IgnoresClicks) runner.Advance((int)MathF.Ceiling(card.GuardLeft / runner.Step) + 1);
        // The centre of the element as the mouse would click it, through the same pointer ray cast.
        var at = rt.GetScaledRect().Center * canvas.ScaleFactor;
        if (at.X < 0 || at.Y < 0 || at.X > canvas.ScreenWidth || at.Y > canvas.ScreenHeight)
            throw new ScriptError("'" + a[0] + "' is off screen, at (" + Pixels(at) + ")");
        var hit = EventSystem.Of(session.World).Raycast(at);
        if (hit == null) throw new ScriptError("'" + a[0] + "' does not take the pointer at (" + Pixels(at) + ")");
        if (!IsWithin(hit, target)) throw new ScriptError("'" + a[0] + "' is covered by " + PathOf(hit) + " at (" + Pixels(at) + ")");
        Tap(runner, at);
    }

    static string Pixels(Vector2 p) => ((int)MathF.Round(p.X)).ToString(System.Globalization.CultureInfo.InvariantCulture) + ", "
        + ((int)MathF.Round(p.Y)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    static bool IsWithin(GameObject hit, GameObject target)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
            if (t.GameObject == target) return true;
        return false;
    }

    // "TutorialBlocker2/Dim/Top": enough of the path to tell what is in the way.
    static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return "'" + string.Join("/", names) + "'";
    }

    static void Drag(ScriptRunner runner, string[] a)
    {
        if (a.Length != 5) throw new ScriptError("drag takes X1 Y1 X2 Y2 SECONDS");
        var from = new Vector2(ScriptValues.ParseFloat(a[0]), ScriptValues.ParseFloat(a[1]));
        var to = new Vector2(ScriptValues.ParseFloat(a[2]), ScriptValues.ParseFloat(a[3]));
        float seconds = ScriptValues.ParseFloat(a[4]);
        if (seconds < 0) throw new ScriptError("drag needs a duration of zero or more seconds");
        int frames = Math.Max(1, runner.FramesFor(seconds, "drag " + string.Join(' ', a)));
        // One frame's input queued at a time: a long drag holds no more than a short one.
        Down(runner, from);
        runner.Advance(1);
        for (int i = 1; i <= frames; i++)
        {
            Move(runner, Vector2.Lerp(from, to, i / (float)frames));
            runner.Advance(1);
        }
        Up(runner, to);
        runner.Advance(1);
    }

    /// The key down for one frame, which runs now; fingers not held on carry nothing.
    public static void PressKey(ScriptRunner runner, Key key)
    {
        runner.PendingInput.Enqueue(input =>
        {
            input.EndMissingFingers();
            input.ReportKey(key, pressed: true);
        });
        runner.Advance(1);
    }

    /// Finger 0 down for one frame, then up in the next; both frames run now.
    public static void Tap(ScriptRunner runner, Vector2 at)
    {
        Down(runner, at);
        Up(runner, at);
        runner.Advance(2);
    }

    // One queued frame each: finger 0 as the window reports the mouse.
    static void Down(ScriptRunner runner, Vector2 at) => runner.PendingInput.Enqueue(input =>
    {
        input.ReportFinger(0, at, true);
        input.SetPointer(at, down: true, held: true, up: false);
    });

    static void Move(ScriptRunner runner, Vector2 at) => runner.PendingInput.Enqueue(input =>
    {
        input.ReportFinger(0, at, false);
        input.SetPointer(at, down: false, held: true, up: false);
    });

    static void Up(ScriptRunner runner, Vector2 at) => runner.PendingInput.Enqueue(input =>
    {
        input.ReportRelease(0, at);
        input.SetPointer(at, down: false, held: false, up: true);
    });
}
