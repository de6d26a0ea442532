/*
 * Makes the template from which ambulances are created. The outer method reads the scene data
 * once, and the inner function then builds a car from those values whenever the template is
 * instantiated. It starts from the shared car body in CarModels, adds the markings and lights,
 * then attaches the vehicle and ambulance components. All ambulances made from one template point
 * at the same panel objects, so these belong to the HUD and not to the car.
 */
using System.Numerics;
using TollLane.Game.Rewards;
using TollLane.Game.Traffic;
using TollLane.Platform.Scene;

namespace TollLane.Game.Scene;

/// The ambulance car: white with a red stripe and a flashing light bar, not pooled; each one made from
/// this template is handed the HUD's indication and reward panel.
public static class AmbulanceBuilder
{
    public static Template Template(HighwayData data, SceneRefs r)
    {
        var a = data.Ambulance;
        var shape = data.CarShape(a.Model);
        float faceAhead = data.Cars.FaceAhead;
        float despawn = data.Road.DespawnZ;
        return new Template("Ambulance", (world, parent) =>
        {
            var root = CarModels.Build(world, parent, a.Model, shape, HighwayData.Color(a.Body));
            var body = root.FindChild("Body")!.Transform;
            // Has to match the lift CarModels.Build uses for a wheeled shape, or the stripe and
            // light bar would not line up with the body.
            float lift = shape.Wheel;
            float top = lift + shape.Body + shape.Cabin;
            // The extra 0.04 of width lets the stripe stand 0.02 proud of the paint on each side,
            // so the two faces do not coincide.
            Shapes.Box(world, "Stripe", body, new Vector3(0, lift + shape.Body * 0.5f, 0), new Vector3(shape.Width + 0.04f, 0.22f, shape.Length * 0.96f), HighwayData.Color(a.Stripe));
            // The cabin roof ends 0.12 above top, and this box, 0.04 thick and centred at 0.14,
            // rests exactly on it.
            Shapes.Box(world, "Cross", body, new Vector3(0, top + 0.14f, shape.CabinShift - 0.4f), new Vector3(0.9f, 0.04f, 0.3f), HighwayData.Color(a.Stripe));
            var red = Shapes.Box(world, "LightRed", body, new Vector3(-shape.Width * 0.22f, top + 0.25f, shape.CabinShift + 0.4f), new Vector3(shape.Width * 0.4f, 0.3f, 0.35f), HighwayData.Color(a.LightRed)).GameObject;
            var blue = Shapes.Box(world, "LightBlue", body, new Vector3(shape.Width * 0.22f, top + 0.25f, shape.CabinShift + 0.4f), new Vector3(shape.Width * 0.4f, 0.3f, 0.35f), HighwayData.Color(a.LightBlue)).GameObject;
            // The pair starts with only red lit, giving AmbulanceLights one lamp on and one off.
            blue.SetActive(false);
            var lights = root.AddComponent<AmbulanceLights>();
            lights.red = red;
            lights.blue = blue;
            lights.flashSeconds = a.FlashSeconds;

            var v = root.AddComponent<Vehicle>();
            v.style = Vehicle.STYLE.AMBULANCE;
            v.zPositionToDesactive = despawn;
            // The two points mark the nose, plus the configured gap ahead, and the tail, measured
            // from the car's centre.
            v.facePoint = Shapes.Node(world, "FacePoint", root.Transform, new Vector3(0, 0, shape.Length * 0.5f + faceAhead));
            v.backPoint = Shapes.Node(world, "BackPoint", root.Transform, new Vector3(0, 0, -shape.Length * 0.5f));

            var amb = root.AddComponent<Ambulance>();
            amb.chronoTime = a.ChronoTime;
            amb.viewMargin = a.ViewMargin;
            var hud = r.AmbulancePanel;
            amb.ambulancePanel = hud;
            amb.chronoIndication = hud.chronoIndication;
            amb.chronoIndicationRight = hud.chronoIndicationRight;
            amb.chronoIndicationLeft = hud.chronoIndicationLeft;
            amb.chronoIndicationRightImage = hud.rightImage;
            amb.chronoIndicationLeftImage = hud.leftImage;
            amb.chronoIndicationMiddleImage = hud.middleImage;
            amb.chronoTextRight = hud.rightText;
            amb.chronoTextLeft = hud.leftText;
            amb.rewardText = hud.rewardText;
            amb.rewardTextAd = hud.rewardTextAd;
            amb.middleAnchor = hud.middleAnchor;
            return root;
        });
    }
}
