/*
 * Builds car objects out of simple boxes and cylinders, sized by a shape from the scene data.
 * Build makes the parts common to all cars: body, cabin, lights, an optional extra, wheels and the
 * braking animation. Highway wraps it in a template and adds what a road car needs, namely the
 * Vehicle component, its bumper points, speed trails and a disabled parking controller.
 * AmbulanceBuilder calls Build directly and adds its own parts, so a change there reaches
 * ambulances too.
 */
using System.Numerics;
using TollLane.Game.RestAreas;
using TollLane.Game.Traffic;
using TollLane.Platform.Animation;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;

namespace TollLane.Game.Scene;

/// Car templates made from primitives, in the shapes the data gives each model. Each has a painted body,
/// a cabin, wheels, bumper markers, speed trails and a "braking" dip.
public static class CarModels
{
    public static Template Highway(HighwayData data, HighwayData.CarData car, string theme)
    {
        var shape = data.CarShape(car.Model);
        // Colours are parsed once here and captured by the template, so making a car only copies
        // the finished list into its Vehicle.
        var colors = car.Colors.Select(HighwayData.Color).ToList();
        var trail = HighwayData.Color(data.Cars.TrailColor);
        float faceAhead = data.Cars.FaceAhead;
        float despawn = data.Road.DespawnZ;
        return new Template(theme + " " + car.Model, (world, parent) =>
        {
            // The first colour is just the starting paint, and a model without colours starts
            // white.
            var root = Build(world, parent, car.Model, shape, colors.Count > 0 ? colors[0] : Rgba.White);
            var v = root.AddComponent<Vehicle>();
            v.vehicleColors.AddRange(colors);
            v.zPositionToDesactive = despawn;
            // FacePoint sits ahead of the nose by the configured gap and BackPoint exactly at the
            // tail. A car 4 long with a gap of 1 has them at 3 and -2.
            v.facePoint = Shapes.Node(world, "FacePoint", root.Transform, new Vector3(0, 0, shape.Length * 0.5f + faceAhead));
            v.backPoint = Shapes.Node(world, "BackPoint", root.Transform, new Vector3(0, 0, -shape.Length * 0.5f));
            var trails = Shapes.Node(world, "Trails", root.Transform, Vector3.Zero);
            // The trails are placed behind the tail: 4 long and centred 2.2 back, the side ones
            // start 0.2 behind the bumper.
            Shapes.Box(world, "TrailL", trails.Transform, new Vector3(-shape.Width * 0.35f, 0.5f, -shape.Length * 0.5f - 2.2f), new Vector3(0.16f, 0.1f, 4f), trail.WithAlpha(0.8f));
            Shapes.Box(world, "TrailR", trails.Transform, new Vector3(shape.Width * 0.35f, 0.5f, -shape.Length * 0.5f - 2.2f), new Vector3(0.16f, 0.1f, 4f), trail.WithAlpha(0.8f));
            Shapes.Box(world, "TrailC", trails.Transform, new Vector3(0f, 1.2f, -shape.Length * 0.5f - 1.6f), new Vector3(0.12f, 0.08f, 2.8f), trail.WithAlpha(0.6f));
            // Trails start hidden; the Vehicle holds the reference needed to show them.
            trails.SetActive(false);
            v.trailsGO = trails;
            var parking = root.AddComponent<ParkingCarController>();
            // The controller is attached from the start but switched off, so a car begins its life
            // driving on the highway and not parking.
            parking.Enabled = false;
            return root;
        });
    }

    /// <summary>
    /// The model name only labels the object; the look comes from the shape and paint.
    /// AmbulanceBuilder finds the child called Body by name, so renaming that node breaks it.
    /// </summary>
    internal static GameObject Build(World world, Transform? parent, string model, HighwayData.CarShapeData s, Rgba paint)
    {
        var root = new GameObject(world, "Car " + model, parent);
        root.Layer = 2; // cars never catch taps meant for the road under them
        // The body node dips when the car brakes; its first mesh carries the paint.
        var body = Shapes.Node(world, "Body", root.Transform, Vector3.Zero);
        // Height of the body's underside. A wheeled car rests at axle height, as Wheel is the
        // wheel's radius, while a hovering one floats at a fixed 0.9.
        float lift = s.Hover ? 0.9f : s.Wheel;
        var paintMesh = Shapes.Box(world, "Paint", body.Transform, new Vector3(0, lift + s.Body * 0.5f, 0), new Vector3(s.Width, s.Body, s.Length), paint);
        paintMesh.GameObject.Layer = 2;
        // The paint slot exists from the start, so repainting a pooled car in play allocates nothing.
        paintMesh.Material.SetColor("_BaseColor", paint);
        var glass = Rgba.Hex(0x9fd3f0);
        Shapes.Box(world, "Cabin", body.Transform, new Vector3(0, lift + s.Body + s.Cabin * 0.5f, s.CabinShift), new Vector3(s.Width * 0.86f, s.Cabin, s.CabinLength), glass);
        // The roof stops short of the cabin's ends, so the windscreen and the rear window show from above.
        Shapes.Box(world, "CabinRoof", body.Transform, new Vector3(0, lift + s.Body + s.Cabin + 0.06f, s.CabinShift - s.CabinLength * 0.06f), new Vector3(s.Width * 0.88f, 0.12f, s.CabinLength * 0.62f), paint.Scale(0.85f));
        Shapes.Box(world, "LightL", body.Transform, new Vector3(-s.Width * 0.32f, lift + s.Body * 0.6f, s.Length * 0.5f + 0.02f), new Vector3(0.4f, 0.22f, 0.06f), Rgba.Hex(0xfff8c4));
        Shapes.Box(world, "LightR", body.Transform, new Vector3(s.Width * 0.32f, lift + s.Body * 0.6f, s.Length * 0.5f + 0.02f), new Vector3(0.4f, 0.22f, 0.06f), Rgba.Hex(0xfff8c4));
        Shapes.Box(world, "BrakeL", body.Transform, new Vector3(-s.Width * 0.32f, lift + s.Body * 0.6f, -s.Length * 0.5f - 0.02f), new Vector3(0.4f, 0.2f, 0.06f), Rgba.Hex(0xd32f2f));
        Shapes.Box(world, "BrakeR", body.Transform, new Vector3(s.Width * 0.32f, lift + s.Body * 0.6f, -s.Length * 0.5f - 0.02f), new Vector3(0.4f, 0.2f, 0.06f), Rgba.Hex(0xd32f2f));
        // At most one extra per shape. A name not listed here, or none, simply adds nothing.
        switch (s.Extra)
        {
            case "sign": Shapes.Box(world, "TaxiSign", body.Transform, new Vector3(0, lift + s.Body + s.Cabin + 0.3f, s.CabinShift), new Vector3(0.9f, 0.35f, 0.4f), Rgba.Hex(0x212121)); break;
            case "spoiler": Shapes.Box(world, "Spoiler", body.Transform, new Vector3(0, lift + s.Body + 0.35f, -s.Length * 0.5f + 0.3f), new Vector3(s.Width, 0.1f, 0.5f), Rgba.Hex(0x212121)); break;
            case "cargo": Shapes.Box(world, "Cargo", body.Transform, new Vector3(0, lift + s.Body + 0.8f, -0.9f), new Vector3(s.Width, 1.6f, 3.0f), Rgba.Hex(0xeceff1)); break;
            case "rack": Shapes.Box(world, "Rack", body.Transform, new Vector3(0, lift + s.Body + s.Cabin + 0.15f, s.CabinShift), new Vector3(s.Width * 0.8f, 0.18f, s.CabinLength * 0.8f), Rgba.Hex(0x5d4037)); break;
            case "stripe": Shapes.Box(world, "Stripe", body.Transform, new Vector3(0, lift + s.Body * 0.45f, 0), new Vector3(s.Width + 0.04f, 0.18f, s.Length * 0.9f), Rgba.Hex(0xff7043)); break;
            case "glow": Shapes.Box(world, "Glow", body.Transform, new Vector3(0, 0.35f, 0), new Vector3(s.Width * 0.9f, 0.12f, s.Length * 0.85f), Rgba.Hex(0x18ffff)); break;
            case "fin": Shapes.Box(world, "Fin", body.Transform, new Vector3(0, lift + s.Body + 0.45f, -s.Length * 0.5f + 0.5f), new Vector3(0.14f, 0.9f, 0.9f), Rgba.Hex(0xff6e40)); break;
        }
        if (!s.Hover)
        {
            // Wheels are centred on the body's sides, and the axles lie 0.32 of the length from
            // the middle: 1.28 each way on a car 4 long.
            float wx = s.Width * 0.5f, wz = s.Length * 0.32f;
            foreach (var (x, z) in new[] { (-wx, wz), (wx, wz), (-wx, -wz), (wx, -wz) })
            {
                // Wheels hang on the root and not on Body, so they stay level on the road while
                // the body dips. The centre is one radius up, which makes them touch the ground.
                var wheel = Shapes.Box(world, "Wheel", root.Transform, new Vector3(x, s.Wheel, z), new Vector3(s.Wheel * 2f, 0.45f, s.Wheel * 2f), Rgba.Hex(0x263238), MeshShape.Cylinder);
                // The cylinder's axis is its Y, so a quarter turn about Z lays it across the car
                // and makes 0.45 the tyre's width.
                wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            }
        }
        var anim = body.AddComponent<Animator>();
        var bt = body.Transform;
        anim.AddState(new AnimationClip("idle", 0f));
        // The body tips about its X axis to 0.09 radians, roughly 5 degrees, within 0.12 seconds
        // and eases back to level by 0.45. Ending at 0 matters because idle has no track that
        // would reset the rotation.
        anim.AddState(new AnimationClip("braking", 0.45f)
            .Track(a => bt.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a), (0f, 0f), (0.12f, 0.09f), (0.45f, 0f)));
        anim.AddTrigger("braking", "braking");
        return root;
    }
}
