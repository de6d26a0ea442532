/*
 * Wires the first play-through into a scene that is already built. Build reads the tutorial data
 * and the booths, named elements and volumes held in r, makes the points, arrow, blockers and
 * hint, and stores them on r.Tutorial, while the camera flights go to r.MoveCamera. Bind then
 * hooks button events so that a press that succeeded calls the next tutorial step. Most targets
 * are looked up by name, and a missing one leaves a null point, a blocker without that hole or an
 * unbound step, with no error raised.
 */
using System.Numerics;
using TollLane.Game.Camera;
using TollLane.Game.TollBooths;
using TollLane.Game.Tutorial;
using TollLane.Game.UI;
using TollLane.Platform.Animation;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;
using static TollLane.Game.Scene.UiKit;

namespace TollLane.Game.Scene;

/// The first play-through's scene objects: its points and arrows, the blockers, the hint, the
/// camera flights, and the bindings of the interface elements that move the script along.
public static class TutorialBuilder
{
    /// <summary>
    /// One above the highest blocker order used below, 38, so the arrow and the hint stay on top; a
    /// blocker raised to 39 or more would break that.
    /// </summary>
    const int HintOrder = 39;
    /// <summary>
    /// Made up front for each of the six blockers, so this number costs 288 shade objects in all.
    /// </summary>
    const int BlockerPanels = 48;

    /// <summary>
    /// Needs at least one booth, since booths[0] is read without a check. The elements and volumes
    /// must be named in r.Names before this runs: one named later gets no point, hole or handler.
    /// </summary>
    public static void Build(World world, HighwayBuilder builder, SceneRefs r)
    {
        var data = builder.Data.Tutorial;
        var t = r.Tutorial;
        var booths = r.Booths.tollBoothes;
        t.firstTollBooth = booths[0];
        t.firstRoad = booths[0].road;
        t.secondTollBooth = booths.Count > 1 ? booths[1] : null;
        foreach (var (key, text) in data.Hints) t.hints[key] = text;

        t.point0 = Point(world, data, "point0", booths, false);
        t.point1 = Point(world, data, "point1", booths, true);
        t.point2 = Point(world, data, "point2", booths, true);
        t.point3 = Point(world, data, "point3", booths, false);
        t.pointUpgrade = Point(world, data, "pointUpgrade", booths, false);
        t.worldArrow = new Template("TutorialWorldArrow", WorldArrow);

        BuildCameraMoves(data, r.MoveCamera);
        BuildUiArrow(world, r, t);
        BuildBlockers(world, r, t);
        BuildHint(world, r, t);
        Bind(world, r, t);
    }

    /// <summary>
    /// Hangs the point on its booth, so At is an offset from that booth. A name absent from the
    /// data or a booth number outside the list gives null: with two booths, Booth 2 is refused.
    /// Roll is in degrees, so 90 becomes about 1.57 radians.
    /// </summary>
    static Transform? Point(World world, HighwayData.TutorialData data, string name, List<TollBooth> booths, bool touchMarker)
    {
        if (!data.Points.TryGetValue(name, out var p) || p.Booth < 0 || p.Booth >= booths.Count) return null;
        var go = Shapes.Node(world, "Tutorial_" + name, booths[p.Booth].Transform, HighwayData.Vec(p.At));
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, p.Roll * MathF.PI / 180f);
        if (touchMarker) TouchMarker(world, go.Transform);
        return go.Transform;
    }

    // A ripple where the finger goes: hidden at rest, it swells and fades out on "touch".
    static void TouchMarker(World world, Transform point)
    {
        var marker = Shapes.Node(world, "TouchMarker", point, Vector3.Zero);
        var ring = Shapes.Box(world, "Ripple", marker.Transform, Vector3.Zero, new Vector3(2.6f, 0.05f, 2.6f), Rgba.White, MeshShape.Cylinder);
        var anim = marker.AddComponent<Animator>();
        anim.DefaultState = "idle";
        // The ripple is made at full size, so this zero-length clip is what hides it, by holding
        // its x and z scale at 0.
        anim.AddState(new AnimationClip("idle", 0f).Track(s => ring.Transform.LocalScale = new Vector3(s, 1f, s), (0f, 0f)));
        // Keys are time and scale: 0.3 at the start, 1.5 at 0.3 s, when the 2.6 wide disc spans
        // 3.9, then 0 at 0.4 s. Ending on idle's scale means going back to idle shows no jump.
        anim.AddState(new AnimationClip("touch", 0.4f)
            .Track(s => ring.Transform.LocalScale = new Vector3(s, 1f, s), (0f, 0.3f), (0.3f, 1.5f), (0.4f, 0f)));
        anim.AddTrigger("touch", "touch");
        anim.ResetToDefault();
    }

    // A chevron on a shaft, tip at the origin pointing down its local y.
    static GameObject WorldArrow(World world, Transform? parent)
    {
        var go = Shapes.Node(world, "TutorialWorldArrow", parent, Vector3.Zero);
        go.AddComponent<TutorialWorldArrow>();
        var dark = Palette.DarkGold;
        const float bar = 1.7f, angle = 0.75f;
        for (int side = -1; side <= 1; side += 2)
        {
            // Puts the bar's centre half its length from the origin along its slant, about 0.58
            // sideways and 0.62 up, so once turned below its lower end sits at the origin. Both
            // halves still meet there if bar or angle changes.
            var c = new Vector3(side * MathF.Sin(angle) * bar * 0.5f, MathF.Cos(angle) * bar * 0.5f, 0f);
            var half = Shapes.Box(world, "Head", go.Transform, c, new Vector3(0.55f, bar, 0.55f), Palette.Gold);
            half.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * angle);
            half.CastsShadow = false;
        }
        // It points from the air: a shadow would fall far from what it points at.
        Shapes.Box(world, "Shaft", go.Transform, new Vector3(0f, 2.1f, 0f), new Vector3(0.55f, 2.4f, 0.55f), Palette.Gold).CastsShadow = false;
        // Spans z from -0.30 to 0.20 where the head bars span -0.275 to 0.275, so the dark tip
        // stands 0.025 proud on the -z side and does not share a face with the gold.
        Shapes.Box(world, "Tip", go.Transform, new Vector3(0f, 0.18f, -0.05f), new Vector3(0.5f, 0.36f, 0.5f), dark).CastsShadow = false;
        return go;
    }

    static void BuildCameraMoves(HighwayData.TutorialData data, MoveCamera cam)
    {
        cam.tutorialHome = HighwayData.Vec(data.Home);
        cam.tutorialIntroStart = HighwayData.Vec(data.IntroStart);
        cam.tutorialPart0Move = Move(data, "TutorialPart0");
        cam.tutorialPart1Move = Move(data, "TutorialPart1");
        cam.tutorialPart2Move = Move(data, "TutorialPart2");
        cam.tutorialPart3Move = Move(data, "TutorialPart3");
        cam.tutorialPart4Move = Move(data, "TutorialPart4");
        cam.tutorialPart5Move = Move(data, "TutorialPart5");
        cam.upgradeSecondStationMove = Move(data, "TUTORIAL_UPGRADE_SECOND_STATION");
        cam.tutorialPart7Move = Move(data, "TutorialPart7");
    }

    /// <summary>
    /// Queues the steps in data order. A step without a target becomes a pause of Wait; one with a
    /// target becomes a glide, and its Wait is not read. An unknown name gives null, but an empty
    /// list gives a flight with no steps.
    /// </summary>
    static CameraFlight? Move(HighwayData.TutorialData data, string name)
    {
        if (!data.Moves.TryGetValue(name, out var steps)) return null;
        var move = new CameraFlight();
        foreach (var s in steps)
        {
            if (s.To == null) move.Wait(s.Wait);
            else move.Glide(HighwayData.Vec(s.To), s.Size, s.Divisor, s.Length);
        }
        return move;
    }

    static void BuildUiArrow(World world, SceneRefs r, TutorialManager t)
    {
        // The arrow rides on its point but draws in a layer of its own, over the blockers' dimming.
        var holder = Layer(world, "TutorialUiArrowHolder", HintOrder);
        var arrow = Rect(world, "TutorialUiArrow", holder.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(58, 58));
        var img = Image(arrow, Palette.Gold, "pointer", 0f);
        // The arrow sits close to the button it points at, so it must not catch the press itself.
        img.RaycastTarget = false;
        arrow.AddComponent<SortingOverride>().SortingOrder = HintOrder;
        arrow.AddComponent<TutorialUiArrow>();
        t.uiArrow1 = arrow;

        // Each point lies just outside its target: an anchor of 0 with a negative offset, or of 1
        // with a positive one, goes past that edge. LevelUp is pointed at from the side, hence its
        // 90 degree turn.
        t.uiPoint1 = UiPoint(world, r.Booths.tollBoothes[0].ticketPriceButton, "uiPoint1", new Vector2(0.5f, 0f), new Vector2(0, -40), 0f);
        t.uiPoint2 = UiPoint(world, Get(r, "BoothClose0"), "uiPoint2", new Vector2(0.5f, 0f), new Vector2(0, -38), 0f);
        t.uiPointLevelUp = UiPoint(world, Get(r, "LevelUp"), "uiPointLevelUp", new Vector2(1f, 0.5f), new Vector2(42, 0), 90f);
        t.uiPoint3 = UiPoint(world, Get(r, "GlobalPanelHandle"), "uiPoint3", new Vector2(0.5f, 0f), new Vector2(0, -38), 0f);
        t.uiPoint4 = UiPoint(world, Get(r, "Upgrade_speedCar"), "uiPoint4", new Vector2(0.5f, 0f), new Vector2(0, -38), 0f);
    }

    /// <summary>
    /// Turns a missing name into null, where the indexer of r.Names would throw.
    /// </summary>
    static GameObject? Get(SceneRefs r, string name) => r.Names.TryGetElement(name, out var go) ? go : null;

    /// <summary>
    /// Being a child of the target, the point moves with it; passing the same anchor twice keeps it
    /// 10 by 10 whatever the target's size.
    /// </summary>
    static RectTransform? UiPoint(World world, GameObject? target, string name, Vector2 anchor, Vector2 offset, float rotation)
    {
        if (target == null) return null;
        var go = Rect(world, name, target.Transform, anchor, anchor, new Vector2(0.5f, 0.5f), offset, new Vector2(10, 10));
        var rt = go.GetComponent<RectTransform>()!;
        rt.Rotation = rotation;
        return rt;
    }

    static void BuildBlockers(World world, SceneRefs r, TutorialManager t)
    {
        var booth0 = r.Booths.tollBoothes[0];
        var boothVolume = r.Names.Volume(BoothBuilder.BoothVolume, 0);
        var roadVolume = r.Names.Volume(BoothBuilder.RoadVolume, 0);

        // Blockers under the panels leave world or HUD elements reachable; the ones above take the panels too.
        var b1 = Blocker(world, r, "TutorialBlocker1", 35);
        // Not optional like the named holes: the first booth must have its price button, with a
        // RectTransform, by now.
        b1.holeElements.Add(booth0.ticketPriceButton!.GetComponent<RectTransform>()!);
        // A level-up that came first must stay collectable, or the purchase that ends this step never counts.
        AddElement(b1, Get(r, "LevelUp"));
        var b2 = Blocker(world, r, "TutorialBlocker2", 20);
        if (boothVolume != null) b2.holeVolumes.Add(boothVolume);
        if (roadVolume != null) b2.holeVolumes.Add(roadVolume);
        // Only this blocker has holes over world volumes, so only this one is given the world
        // touch.
        b2.worldTouch = r.Touch;
        AddElement(b2, Get(r, "Unlock1"));
        var b3 = Blocker(world, r, "TutorialBlocker3", 20);
        AddElement(b3, Get(r, "GoToUpgrade0"));
        var b4 = Blocker(world, r, "TutorialBlocker4", 38);
        AddElement(b4, Get(r, "LevelUp"));
        var b5 = Blocker(world, r, "TutorialBlocker5", 20);
        AddElement(b5, Get(r, "GlobalPanelHandle"));
        var b6 = Blocker(world, r, "TutorialBlocker6", 20);
        AddElement(b6, Get(r, "Upgrade_speedCar"));
        t.tutorialBlocker1 = b1.GameObject;
        t.tutorialBlocker2 = b2.GameObject;
        t.tutorialBlocker3 = b3.GameObject;
        t.tutorialBlocker4 = b4.GameObject;
        t.tutorialBlocker5 = b5.GameObject;
        t.tutorialBlocker6 = b6.GameObject;
    }

    static void AddElement(TutorialBlocker b, GameObject? go)
    {
        var rt = go?.GetComponent<RectTransform>();
        if (rt != null) b.holeElements.Add(rt);
    }

    static TutorialBlocker Blocker(World world, SceneRefs r, string name, int order)
    {
        var root = Layer(world, name, order);
        var b = root.AddComponent<TutorialBlocker>();
        b.cam = r.Camera;
        var dim = Fill(world, "Dim", root.Transform);
        b.dim = dim;
        // Enough panels for the screen around a few holes.
        for (int i = 0; i < BlockerPanels; i++)
        {
            // Starts at zero size; the blocker gets the panels through b.panels.
            var go = At(world, "Shade" + i, dim.Transform, 0, 0, 0, 0);
            Image(go, Palette.Shade, null, 0f);
            b.panels.Add(go.GetComponent<RectTransform>()!);
        }
        return b;
    }

    static void BuildHint(World world, SceneRefs r, TutorialManager t)
    {
        var root = Layer(world, "TutorialHint", HintOrder);
        var hint = root.AddComponent<TutorialHint>();
        hint.cam = r.Camera;
        var box = At(world, "Box", root.Transform, 0, 0, 300, 46);
        Image(box, Palette.Card, null, 0.5f).RaycastTarget = false;
        // Anchored along the box's whole left edge, so the -16 is taken off the box's height: 46
        // leaves a bar 30 high and 6 wide.
        var accent = Rect(world, "Accent", box.Transform, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(6, 0), new Vector2(6, -16));
        Image(accent, Palette.Gold, null, 0.5f).RaycastTarget = false;
        var label = Text(Fill(world, "Text", box.Transform), "", 22f, Rgba.White, TextAlign.Center, true);
        hint.label = label;
        hint.box = box.GetComponent<RectTransform>();
        t.hint = hint;
        r.TutorialHint = hint;
    }

    // The script moves on when these elements are used; outside the tutorial the bound steps do nothing.
    static void Bind(World world, SceneRefs r, TutorialManager t)
    {
        var booths = r.Booths.tollBoothes;
        var booth0 = booths[0];
        var store = world.Store;
        // Tests the outcome and not the press, so a refused unlock does not start the tutorial.
        // The unlocking must already have happened when this handler runs.
        AddClick(Get(r, "Unlock0"), () => { if (booth0.Unlocked) t.START_TUTORIAL(); });
        AddClick(Get(r, "GoToUpgrade0"), () => { if (booth0.UpgradeMode) t.TUTORIAL_PART_4_5(); });
        int levelBefore = 0;
        // Notes the level on the way down so the click can tell a real upgrade from a refused one:
        // 3 then 4 counts, 3 then 3 does not. Both handlers share the one captured variable.
        AddDown(Get(r, "BoothUpgrade0"), () => levelBefore = booth0.Level);
        AddClick(Get(r, "BoothUpgrade0"), () => { if (booth0.Level > levelBefore) t.TUTORIAL_PART_4_FINISHED(); });
        if (booths.Count > 1)
        {
            var booth1 = booths[1];
            AddClick(Get(r, "Unlock1"), () =>
            {
                // The running check is needed here because the camera flight below is called
                // directly on MoveCamera, and unlocking this booth later must not set it off.
                if (!booth1.Unlocked || !TutorialManager.IsRunning(store)) return;
                t.TUTORIAL_PART_5_FINISHED();
                r.MoveCamera.TUTORIAL_UPGRADE_SECOND_STATION();
            });
        }
        // A click that leaves the panel closed is ignored.
        AddClick(Get(r, "GlobalPanelHandle"), () => { if (r.GameManager.IsOpen) t.TUTORIAL_PART_6(); });
        // Read once here, so the upgrade must be assigned before Build; if it is null the last
        // step is never reached from this button.
        var speed = r.GameManager.speedCarUpgrade;
        int speedBefore = 0;
        AddDown(Get(r, "Upgrade_speedCar"), () => speedBefore = speed?.UpgradeLevel ?? 0);
        AddClick(Get(r, "Upgrade_speedCar"), () =>
        {
            // Same before and after test as for the booth, with the running check made before any
            // step is called. FinishTuto comes last, once the final part and its flight have been
            // started.
            if (speed == null || speed.UpgradeLevel <= speedBefore || !TutorialManager.IsRunning(store)) return;
            t.TUTORIAL_PART_6_FINISHED();
            t.TUTORIAL_PART_7();
            r.MoveCamera.TutorialPart7();
            t.FinishTuto();
        });
    }

    /// <summary>
    /// A missing element, or one without a CustomButton, is skipped, so the step it would trigger
    /// stays unbound.
    /// </summary>
    static void AddClick(GameObject? go, Action action) => go?.GetComponent<UI.CustomButton>()?.onClickEvent.Add(action);
    static void AddDown(GameObject? go, Action action) => go?.GetComponent<UI.CustomButton>()?.onDownEvent.Add(action);
}
