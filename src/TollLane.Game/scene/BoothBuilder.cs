/*
 * Assembles a complete toll booth from the scene data and returns its TollBooth component with the
 * references filled in. Build works outward from one root node: first the lane and its tap volume,
 * then the points that cars and the camera use, then the meshes, animations and booth volume.
 * Construction makes the site for a booth still to be unlocked, Step makes one look per building
 * level, and AnimateBounces gives their common parent its squashes. Along the way Build also
 * registers quality-dependent objects with the builder's Graphics lists and both touch volumes
 * with its Names, so it changes shared state besides creating nodes.
 */
using System.Numerics;
using TollLane.Game.TollBooths;
using TollLane.Game.Traffic;
using TollLane.Platform.Animation;
using TollLane.Platform.Particles;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;

namespace TollLane.Game.Scene;

/// One toll booth with its lane, spawn point, cash-in point, touch volumes and building steps.
public static class BoothBuilder
{
    /// The names of a booth's touch volumes, for scripts and tests ("tap booth 3").
    public const string BoothVolume = "booth", RoadVolume = "road";

    public static TollBooth Build(World world, HighwayBuilder builder, int index)
    {
        var data = builder.Data;
        var road = data.Road;
        var theme = data.Themes[data.ThemeOfBooth(index)];
        float lane = data.Layout.LaneWidth;
        var body = HighwayData.Color(theme.Body);
        var roof = HighwayData.Color(theme.Roof);
        var accent = HighwayData.Color(theme.Accent);

        var go = Shapes.Node(world, "TollBooth" + index, null, new Vector3(data.BoothX(index), 0f, 0f));
        var booth = go.AddComponent<TollBooth>();
        booth.tollIndex = index;
        // The theme's name must match an ENVIRONMENT member exactly, including case; Enum.Parse
        // throws otherwise.
        booth.environment = Enum.Parse<ENVIRONMENT>(theme.Name);
        // A rest area lies between AfterBooth and the next index: with AfterBooth 4, booth 4 is
        // before it and booth 5 is after it.
        booth.isAfterRestArea = data.RestAreas.Any(a => a.AfterBooth == index - 1);
        booth.isBeforeRestArea = data.RestAreas.Any(a => a.AfterBooth == index);

        // The lane from the spawn area up through the booth and beyond.
        var roadGo = Shapes.Node(world, "Road", go.Transform, Vector3.Zero);
        // Layer 2 is the one cars use to stay out of taps. The road's tap volume is put back on
        // layer 0 further down.
        roadGo.Layer = 2;
        booth.road = roadGo.AddComponent<Road>();
        booth.road.touchSpeed = road.TouchSpeed;
        // The lane boxes are centred on the middle of StartZ and EndZ and are this long, so they
        // reach exactly from one to the other.
        float length = road.EndZ - road.StartZ;
        // The High look lays its own asphalt, in strips with the wheel tracks.
        var asphalt = Shapes.Box(world, "Asphalt", roadGo.Transform, new Vector3(0f, 0.02f, (road.StartZ + road.EndZ) * 0.5f), new Vector3(lane, 0.1f, length), HighwayData.Color(data.Looks.Asphalt));
        builder.Refs.Graphics.lowOnly.Add(asphalt.GameObject);
        Shapes.Box(world, "EdgeL", roadGo.Transform, new Vector3(-lane * 0.5f + 0.2f, 0.08f, (road.StartZ + road.EndZ) * 0.5f), new Vector3(0.16f, 0.02f, length), Rgba.Hex(0xf5f5f5));
        Shapes.Box(world, "EdgeR", roadGo.Transform, new Vector3(lane * 0.5f - 0.2f, 0.08f, (road.StartZ + road.EndZ) * 0.5f), new Vector3(0.16f, 0.02f, length), Rgba.Hex(0xf5f5f5));
        // The plain dashes on the Low look; the High look wears them and adds kerbs and wheel tracks.
        var paint = Shapes.Node(world, "Paint", roadGo.Transform, Vector3.Zero);
        // One dash every 6 units, leaving out centres from -4 to 4 where the booth stands. A
        // StartZ of -50 gives -48, -42 and so on to -6, skips 0 and resumes at 6.
        for (float z = road.StartZ + 2f; z < road.EndZ; z += 6f)
            if (z < -4f || z > 4f) Shapes.Box(world, "Dash", paint.Transform, new Vector3(0f, 0.08f, z), new Vector3(0.22f, 0.02f, 2.6f), Rgba.Hex(0xffe082));
        builder.Refs.Graphics.lowOnly.Add(paint);
        builder.Refs.Graphics.highOnly.Add(ThemeLooks.Lane(world, data, roadGo.Transform, index));
        Shapes.Box(world, "StopLine", roadGo.Transform, new Vector3(0f, 0.08f, -1.8f), new Vector3(lane - 0.6f, 0.02f, 0.35f), Rgba.Hex(0xffffff));
        // The centre and length together make the volume run from SpawnZ - 6 to CashInZ - 3. With
        // a spawn at -40 and cash-in at -4 that is -46 to -7. Change both expressions together or
        // the ends will shift.
        var tapVolume = Shapes.Volume(world, "RoadTrigger", "RoadTrigger", roadGo.Transform,
            new Vector3(0f, 0.3f, (road.SpawnZ - 6f + road.CashInZ) * 0.5f - 1.5f), new Vector3(lane, 0.6f, road.CashInZ - road.SpawnZ + 6f - 3f));
        tapVolume.GameObject.Layer = 0;
        var roadTrigger = tapVolume.GameObject.AddComponent<RoadTrigger>();
        roadTrigger.road = booth.road;
        booth.roadTrigger = roadTrigger;

        var spawn = Shapes.Node(world, "SpawnPoint", go.Transform, new Vector3(0f, 0f, road.SpawnZ));
        booth.spawnPoint = spawn.AddComponent<SpawnPoint>();
        // EndVehicle is a child of the spawn point, so SpawnZ is subtracted to place it at
        // EndVehicleZ in the booth's own space.
        booth.spawnPoint.endVehicle = Shapes.Node(world, "EndVehicle", spawn.Transform, new Vector3(0f, 0f, road.EndVehicleZ - road.SpawnZ));
        booth.targetPoint = Shapes.Node(world, "TargetPoint", go.Transform, new Vector3(0f, 0f, road.DespawnZ));
        var cashIn = Shapes.Node(world, "CashInPoint", go.Transform, new Vector3(0f, 0f, road.CashInZ));
        var detector = Shapes.Node(world, "VehicleDetection", go.Transform, Vector3.Zero).AddComponent<TollBoothVehicleDetection>();
        detector.cashInPoint = cashIn;
        booth.cashEarnedFeedBackPoint = Shapes.Node(world, "CashFeedbackPoint", go.Transform, HighwayData.Vec(data.Booth.CashFeedbackPoint)).Transform;
        // Framing of the upgrade view: the booth sits in the upper half, above its panel.
        var camPoint = Shapes.Node(world, "UpgradeCamPoint", go.Transform, new Vector3(0f, data.Camera.Y, data.Camera.Z) + HighwayData.Vec(data.Booth.UpgradeCameraOffset));
        camPoint.Transform.LocalRotation = builder.CameraRotation();
        booth.upgradeCamTransform = camPoint.Transform;

        // Building: construction site, the built booth with its steps, all under an animated parent.
        var meshesParent = Shapes.Node(world, "Meshes", go.Transform, Vector3.Zero);
        // The setter gets both looks, the construction site and the built booth, under one parent,
        // so a bounce on that parent moves whichever is showing.
        var setter = go.AddComponent<TollUnlockedMeshesSetter>();
        setter.meshesParent = meshesParent;
        booth.myTollUnlockedMeshesSetter = setter;
        var built = Shapes.Node(world, "Built", meshesParent.Transform, Vector3.Zero);
        setter.unlockedMeshes = built;
        setter.constructionMesh = Construction(world, meshesParent.Transform, lane);
        // With no steps in the data a single one at level 1 is used, so the setter has at least
        // one mesh to show.
        var steps = data.BuildingSteps.Count > 0 ? data.BuildingSteps : new List<int> { 1 };
        for (int s = 0; s < steps.Count; s++)
        {
            // Each step is a whole booth of its own. The theme's decoration goes in a separate
            // child so that the High look alone can carry it without touching the basic shape.
            var step = Step(world, built.Transform, s, lane, body, roof, accent);
            var dressing = Shapes.Node(world, "Dressing", step.Transform, Vector3.Zero);
            ThemeLooks.Parts(world, dressing.Transform, theme.BoothDecor, theme, s);
            builder.Refs.Graphics.highOnly.Add(dressing);
            // The two lists run in parallel: entry s of meshLevelToUnlock is the level belonging
            // to entry s of meshLevels, so add to both or neither.
            setter.meshLevels.Add(step);
            setter.meshLevelToUnlock.Add(steps[s]);
        }
        // The bounces scale the Meshes node while the unlock animation below scales the booth's
        // root. Keeping them on separate nodes lets both play without overwriting each other's
        // scale.
        AnimateBounces(meshesParent);
        var unlockAnim = go.AddComponent<Animator>();
        var gt = go.Transform;
        unlockAnim.AddState(new AnimationClip("idle", 0f));
        // Only the height is animated: the booth rises from 0.2 to 1.15 of its size at 0.35
        // seconds and settles at 1. The construction site is hidden near the start, while the
        // booth is still low, and the confetti goes off just before the peak.
        unlockAnim.AddState(new AnimationClip("unlock", 0.6f)
            .Track(k => gt.LocalScale = new Vector3(1f, k, 1f), (0f, 0.2f), (0.35f, 1.15f), (0.6f, 1f))
            .Event(0.05f, "HideConstruction")
            .Event(0.3f, "PLAY_CONFETTIS")
            .Event(0.35f, "ANNOUNCE_NEW_THEME")
            .Event(0.6f, "DISABLE_TOLL_ANIMATION"));
        unlockAnim.AddTrigger("unlock", "unlock");
        // Only a booth that opens a new theme gets an announcer. The index test comes first, so
        // the first booth never looks up the theme of booth -1.
        if (index > 0 && data.ThemeOfBooth(index) != data.ThemeOfBooth(index - 1))
            go.AddComponent<ThemeAnnouncer>().themeTitle = theme.Title;

        var confetti = Shapes.Node(world, "Confetti", go.Transform, new Vector3(0f, 4f, 0f));
        // The burst is only configured here; the booth keeps the reference for its unlock effect.
        booth.unlockVFX = confetti.AddComponent<ParticleBurst>();
        booth.unlockVFX.Count = 70;
        booth.unlockVFX.MinSpeed = 7f;
        booth.unlockVFX.MaxSpeed = 13f;
        booth.unlockVFX.MinSize = 0.25f;
        booth.unlockVFX.MaxSize = 0.45f;
        booth.unlockVFX.ConeAngle = 40f;

        // The booth's volume reaches back over the car waiting to pay and into the road's, so a tap
        // anywhere on that car cashes it in: the booth's is the nearer hit there.
        float split = road.CashInZ - road.BoothTapDepth, front = 2f;
        // The box spans split to front. With cash-in at -4 and a tap depth of 6 it runs from -10
        // to 2, so its centre is -4 and its length 12. The road's volume ends at CashInZ - 3, so
        // the two overlap only while BoothTapDepth is more than 3. Its height of 5 against the
        // road's 0.6 is what puts it nearer to a tap from above.
        var boothVolume = Shapes.Volume(world, "TollBoothTrigger", "TollBoothTrigger", go.Transform, new Vector3(0f, 2.5f, (split + front) * 0.5f), new Vector3(lane + 4f, 5f, front - split));
        boothVolume.GameObject.AddComponent<TollBoothTrigger>();
        // Both volumes are registered under the booth's index, which lets a script address them by
        // name and number.
        builder.Refs.Names.AddVolume(BoothVolume, index, boothVolume);
        builder.Refs.Names.AddVolume(RoadVolume, index, tapVolume);
        return booth;
    }

    /// <summary>
    /// Sizes follow the lane width, so the scaffold posts stand 0.6 outside the lane's edges
    /// whatever width the data gives.
    /// </summary>
    static GameObject Construction(World world, Transform parent, float lane)
    {
        var site = Shapes.Node(world, "Construction", parent, Vector3.Zero);
        var orange = Rgba.Hex(0xff9800);
        var grey = Rgba.Hex(0x9e9e9e);
        Shapes.Box(world, "Slab", site.Transform, new Vector3(0f, 0.1f, 0f), new Vector3(lane + 3f, 0.2f, 3.4f), grey);
        Shapes.Box(world, "ScaffoldL", site.Transform, new Vector3(-lane * 0.5f - 0.6f, 1.6f, 0f), new Vector3(0.25f, 3.2f, 0.25f), orange);
        Shapes.Box(world, "ScaffoldR", site.Transform, new Vector3(lane * 0.5f + 0.6f, 1.6f, 0f), new Vector3(0.25f, 3.2f, 0.25f), orange);
        Shapes.Box(world, "ScaffoldTop", site.Transform, new Vector3(0f, 3.2f, 0f), new Vector3(lane + 1.6f, 0.25f, 0.25f), orange);
        for (int i = -1; i <= 1; i++)
            Shapes.Box(world, "Cone", site.Transform, new Vector3(i * 1.6f, 0.45f, -2.2f), new Vector3(0.6f, 0.9f, 0.6f), Rgba.Hex(0xff5722), MeshShape.Cylinder);
        Shapes.Box(world, "Barrier", site.Transform, new Vector3(0f, 0.7f, -1.4f), new Vector3(lane - 0.4f, 0.35f, 0.2f), Rgba.Hex(0xffeb3b));
        return site;
    }

    // Steps grow: a cabin and roof, then a second floor, then a tower with a sign.
    static GameObject Step(World world, Transform parent, int step, float lane, Rgba body, Rgba roof, Rgba accent)
    {
        var g = Shapes.Node(world, "Step" + step, parent, Vector3.Zero);
        // Heights are 2.8, 3.4 and 4.0 for steps 0, 1 and 2. Parts are placed relative to h so
        // that they rise with it. Steps past 2 add no new parts and only grow further.
        float h = 2.8f + step * 0.6f;
        Shapes.Box(world, "Cabin", g.Transform, new Vector3(lane * 0.5f + 1.2f, h * 0.5f, 0f), new Vector3(2.2f, h, 2.6f), body);
        Shapes.Box(world, "Window", g.Transform, new Vector3(lane * 0.5f + 0.08f, h * 0.62f, 0f), new Vector3(0.06f, 0.9f, 1.6f), Rgba.Hex(0x90caf9));
        Shapes.Box(world, "PillarL", g.Transform, new Vector3(-lane * 0.5f - 0.6f, h * 0.5f, 0f), new Vector3(0.5f, h, 0.5f), body);
        // Its underside lies at h, level with the cabin's top, and its upper face at h + 0.6,
        // where the second floor begins.
        Shapes.Box(world, "Roof", g.Transform, new Vector3(0.3f, h + 0.3f, 0f), new Vector3(lane + 4f + step * 0.8f, 0.6f, 3.4f + step * 0.4f), roof);
        // The roof's front edge moves forward 0.2 per step as the roof deepens, and the trim moves
        // with it to stay 0.05 in front.
        Shapes.Box(world, "Trim", g.Transform, new Vector3(0.3f, h - 0.05f, -1.75f - step * 0.2f), new Vector3(lane + 4f + step * 0.8f, 0.25f, 0.12f), accent);
        Shapes.Box(world, "Barrier", g.Transform, new Vector3(-0.4f, 1.0f, -1.3f), new Vector3(lane - 0.8f, 0.2f, 0.2f), accent);
        if (step >= 1)
        {
            // Centred at h + 1.3 and 1.4 high, the floor fills h + 0.6 to h + 2.0, directly on the
            // roof.
            Shapes.Box(world, "Floor2", g.Transform, new Vector3(lane * 0.5f + 1.2f, h + 1.3f, 0.2f), new Vector3(2.4f, 1.4f, 2.4f), body);
            Shapes.Box(world, "Roof2", g.Transform, new Vector3(lane * 0.5f + 1.2f, h + 2.15f, 0.2f), new Vector3(3f, 0.35f, 3f), roof, MeshShape.Wedge);
        }
        if (step >= 2)
        {
            // The tower continues the left pillar upward, starting inside the roof at h + 0.3 so
            // no gap shows, and ending at h + 2.5 where the beacon sits.
            Shapes.Box(world, "Tower", g.Transform, new Vector3(-lane * 0.5f - 0.6f, h + 1.4f, 0f), new Vector3(0.8f, 2.2f, 0.8f), body);
            Shapes.Box(world, "Sign", g.Transform, new Vector3(0f, h + 1.3f, -1.2f), new Vector3(3.6f, 1.1f, 0.2f), accent);
            Shapes.Box(world, "Beacon", g.Transform, new Vector3(-lane * 0.5f - 0.6f, h + 2.8f, 0f), new Vector3(0.6f, 0.6f, 0.6f), Rgba.Hex(0xfff176), MeshShape.Cylinder);
        }
        return g;
    }

    // "play" and "carPass" squash the booth, the level-ups pop it.
    static void AnimateBounces(GameObject meshesParent)
    {
        var t = meshesParent.Transform;
        var anim = meshesParent.AddComponent<Animator>();
        // Width and depth take 2 - k while height takes k, so the booth bulges as it flattens: a
        // low of 0.9 gives 1.1 sideways. The clip begins and ends at 1, so a finished squash
        // leaves no distortion. For levelUpStep, 0.5 seconds long, the low falls at 0.15 and the
        // high at 0.325.
        void Squash(string name, float len, float low, float high)
        {
            anim.AddState(new AnimationClip(name, len)
                .Track(k => t.LocalScale = new Vector3(2f - k, k, 2f - k), (0f, 1f), (len * 0.3f, low), (len * 0.65f, high), (len, 1f)));
            anim.AddTrigger(name, name);
        }
        // The idle clip holds one key at scale 1, the size every squash returns to.
        anim.AddState(new AnimationClip("idle", 0f).Track(k => t.LocalScale = new Vector3(k, k, k), (0f, 1f)));
        Squash("play", 0.3f, 0.9f, 1.06f);
        Squash("carPass", 0.25f, 0.95f, 1.03f);
        Squash("levelUp", 0.35f, 0.88f, 1.1f);
        Squash("levelUpStep", 0.5f, 0.8f, 1.2f);
    }
}
