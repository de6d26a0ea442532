/*
 * Builds a rest area as one root object whose parts are placed in its local space, and links it to
 * the toll booths on either side, which must already exist in the builder's references. Build
 * makes the construction site, then a lot variant per capacity level and a building per price
 * tier, handing them to the RestArea and its visual setter. Variants and tiers are created
 * inactive on the same spot, so one of each has to be activated to be seen. Parking places,
 * waypoints, the timed chest, the camera point and the unlock animation complete the area.
 */
using System.Numerics;
using TollLane.Game.RestAreas;
using TollLane.Game.TollBooths;
using TollLane.Platform.Animation;
using TollLane.Platform.Particles;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Game.Scene;

/// One rest area beside the highway: its access roads, the construction site with the unlock chest,
/// the lot in its variants, the building in its tiers, the parking places, the waypoints of its cars
/// and the timed chest.
public static class RestAreaBuilder
{
    /// The name of a chest's touch volume, for scripts and tests ("tap chest 0").
    public const string ChestVolume = "chest";

    public static RestArea Build(World world, HighwayBuilder builder, HighwayData.RestAreaData data)
    {
        var d = builder.Data;
        var site = d.RestAreaSite;
        var r = builder.Refs;
        var theme = d.Theme(data.Theme);
        var body = HighwayData.Color(theme.Body);
        var roof = HighwayData.Color(theme.Roof);
        var accent = HighwayData.Color(theme.Accent);
        // The margin comes off both ends of the gap between booths: a gap of 30 with a margin of 2
        // leaves 26. The construction site and the finished lot share this width.
        float width = d.Layout.RestAreaGap - 2f * site.ParkingMargin;

        var go = Shapes.Node(world, "RestArea" + data.Index, null, new Vector3(d.RestAreaX(data), 0f, site.Z));
        var area = go.AddComponent<RestArea>();
        // Set before TimedChest runs, because that method reads area.AreaIndex to register the
        // chest's touch volume.
        area.SetIndex(data.Index);
        // The theme string has three uses: it selects the colours, must name an ENVIRONMENT member
        // exactly or the parse throws, and is the key for the building kind.
        area.environment = Enum.Parse<ENVIRONMENT>(data.Theme);
        // Only a missing value falls back to the site's offset; an explicit 0 in the area's data
        // is kept.
        area.unlockLevelOffset = data.UnlockLevelOffset ?? site.UnlockLevelOffset;
        // Both ways at build: the booth before knows the rest area it offers, the booth after the one it waits for.
        var before = r.Booths.tollBoothes[data.AfterBooth];
        // The area needs a booth on both sides: with AfterBooth 2 it is linked to the booths at
        // indices 2 and 3.
        area.tollBoothBefore = before;
        before.RestAreaAfter = area;
        r.Booths.tollBoothes[data.AfterBooth + 1].restArea = area;
        var t = go.Transform;

        // The access roads stand from the start, so the site reads as a place cars will turn into.
        var roadColor = HighwayData.Color(site.RoadColor);
        // These hang on the area's root and not on Construction or Built, so the scaling of Built
        // during the unlock leaves them alone.
        foreach (var road in site.AccessRoads)
            Shapes.Box(world, "AccessRoad", t, HighwayData.Vec(road.At), HighwayData.Vec(road.Size), roadColor);

        // Besides returning the site, the call sets area.beforeUnlockChestAnimation.
        area.constructionMesh = Construction(world, t, width, site, area);

        var built = Shapes.Node(world, "Built", t, Vector3.Zero);
        area.unlockedMeshes = built;
        Shapes.Box(world, "Lot", built.Transform, new Vector3(0f, site.ParkingY, 0f), new Vector3(width, site.ParkingHeight, site.ParkingDepth), HighwayData.Color(site.ParkingColor));
        var firstPark = HighwayData.Vec(site.Slots.FirstPark);
        var step = HighwayData.Vec(site.Slots.Step);
        var line = HighwayData.Color(site.LineColor);
        // capacityMeshLevels and capacityMeshLevelNumber grow together, so the variant at index k
        // belongs to the level number at index k. Add to both or neither.
        for (int k = 0; k < site.CapacityLevels.Count; k++)
        {
            // Variants beyond the end of LotSlots paint all the places. With three capacity
            // levels, LotSlots of 2 and 4 and six slots, the variants paint 2, 4 and 6.
            int painted = k < site.LotSlots.Count ? site.LotSlots[k] : site.Slots.Count;
            area.capacityMeshLevels.Add(LotVariant(world, built.Transform, k, painted, firstPark, step, site, line, accent));
            area.capacityMeshLevelNumber.Add(site.CapacityLevels[k]);
        }
        area.foodPriceMeshLevelNumber.AddRange(site.FoodPriceLevels);
        // A theme without an entry becomes a diner. Only the exact text "station" selects Station
        // below, so another kind changes the node's name but still gets the diner's shape.
        string kind = site.BuildingKinds.TryGetValue(data.Theme, out var k2) ? k2 : "diner";
        var building = Shapes.Node(world, "Building " + kind, built.Transform, HighwayData.Vec(site.Building.At));
        var setter = building.AddComponent<RestAreaBuildingVisualSetter>();
        setter.environment = area.environment;
        var size = HighwayData.Vec(site.Building.Size);
        // At least one tier is built, so an empty FoodPriceLevels still gives the area a building,
        // though no level number goes with it.
        for (int tier = 0; tier < Math.Max(1, site.FoodPriceLevels.Count); tier++)
            setter.foodPriceMeshLevels.Add(kind == "station"
                ? Station(world, building.Transform, tier, size, body, roof, accent)
                : Diner(world, building.Transform, tier, size, body, roof, accent));
        area._restAreaBuildingVisualSetter.Add(setter);

        // All the slots are created whatever the capacity; the variants differ only in what they
        // paint and decorate. The slots hang on the area's root, so the unlock's scaling of Built
        // does not move them.
        for (int k = 0; k < site.Slots.Count; k++)
        {
            var park = firstPark + step * k;
            var slotGo = Shapes.Node(world, "ParkingSlot" + k, t, park);
            var slot = slotGo.AddComponent<ParkingSlot>();
            slot.parkingSlotParkPoint = slotGo.Transform;
            // A child of the slot, so its offset is counted from the parking point: with EntryBack
            // 4 the entry lies 4 units towards negative Z from where the car stands.
            slot.parkingSlotEntryPoint = Shapes.Node(world, "Entry", slotGo.Transform, new Vector3(0f, 0f, -site.Slots.EntryBack)).Transform;
            area.parkingSlots.Add(slot);
        }
        area.arrivalRoadStartPoint = Point(world, "ArrivalRoadStart", t, site.Arrival.RoadStart);
        area.arrivalRoadEndPoint = Point(world, "ArrivalRoadEnd", t, site.Arrival.RoadEnd);
        area.arrivalParkingEntryPoint = Point(world, "ArrivalParkingEntry", t, site.Arrival.ParkingEntry);
        area.departureParkingEntryPoint = Point(world, "DepartureParkingEntry", t, site.Departure.ParkingEntry);
        area.departureRoadEndPoint = Point(world, "DepartureRoadEnd", t, site.Departure.RoadEnd);
        area.departureRoadStartPoint = Point(world, "DepartureRoadStart", t, site.Departure.RoadStart);

        area.chest = TimedChest(world, builder, t, site.Chest, area);

        // The position is local to the area, so in the world its depth is site.Z plus the camera's
        // Z plus the offset's Z, and its X follows the area.
        var cam = Shapes.Node(world, "UpgradeCamPoint", t, new Vector3(0f, d.Camera.Y, d.Camera.Z) + HighwayData.Vec(site.UpgradeCameraOffset));
        cam.Transform.LocalRotation = builder.CameraRotation();
        area.upgradeCamTransform = cam.Transform;

        // The unlock: the buildings rise, the chest appears, the notice shows, and the animation ends itself.
        var anim = go.AddComponent<Animator>();
        var bt = built.Transform;
        // No length and no track: idle leaves the scale of Built as it is.
        anim.AddState(new AnimationClip("idle", 0f));
        // Only the height is animated: it grows from 0.1 to 1.15 at 0.4 s and settles at 1 by 0.7
        // s. The chest event comes just after that overshoot, the notice when the height has
        // settled, and the disabling event exactly at the clip's end. If the length or the keys
        // change, move the events with them.
        anim.AddState(new AnimationClip("unlock", 0.9f)
            .Track(k => bt.LocalScale = new Vector3(1f, k, 1f), (0f, 0.1f), (0.4f, 1.15f), (0.7f, 1f))
            .Event(0.02f, nameof(RestArea.MeshRenderersToOriginal))
            .Event(0.45f, nameof(RestArea.APPEAR_CHEST))
            .Event(0.7f, nameof(RestArea.NEW_BONUS))
            .Event(0.9f, nameof(RestArea.DISABLE_REST_AREA_ANIMATION)));
        anim.AddTrigger("unlock", "unlock");
        return area;
    }

    static Transform Point(World world, string name, Transform parent, float[] at) => Shapes.Node(world, name, parent, HighwayData.Vec(at)).Transform;

    static GameObject Construction(World world, Transform parent, float width, HighwayData.RestAreaSiteData site, RestArea area)
    {
        var g = Shapes.Node(world, "Construction", parent, Vector3.Zero);
        var orange = Rgba.Hex(0xff9800);
        var yellow = Rgba.Hex(0xffeb3b);
        // The same position and size as the Lot box in Build, so the site and the finished lot
        // cover the same ground.
        Shapes.Box(world, "Gravel", g.Transform, new Vector3(0f, site.ParkingY, 0f), new Vector3(width, site.ParkingHeight, site.ParkingDepth), Rgba.Hex(0xb0a48a));
        // Half extents to the fence line, 0.3 inside the gravel's edge. The width must be greater
        // than 0.6, or the step of hx / 3 in the loop is not positive.
        float hx = width * 0.5f - 0.3f, hz = site.ParkingDepth * 0.5f - 0.3f;
        // Seven posts a side: with a width of 18.6, hx is 9 and they stand at -9, -6, -3, 0, 3, 6
        // and 9. The extra 0.01 absorbs the rounding of repeated addition, which could otherwise
        // drop the last post.
        for (float x = -hx; x <= hx + 0.01f; x += hx / 3f)
        {
            Shapes.Box(world, "Fence", g.Transform, new Vector3(x, 0.5f, -hz), new Vector3(0.15f, 1f, 0.15f), orange);
            Shapes.Box(world, "Fence", g.Transform, new Vector3(x, 0.5f, hz), new Vector3(0.15f, 1f, 0.15f), orange);
        }
        // The length is twice hx, so the rails run from the centre of one corner post to the
        // centre of the other.
        Shapes.Box(world, "RailFront", g.Transform, new Vector3(0f, 0.8f, -hz), new Vector3(width - 0.6f, 0.18f, 0.1f), yellow);
        Shapes.Box(world, "RailBack", g.Transform, new Vector3(0f, 0.8f, hz), new Vector3(width - 0.6f, 0.18f, 0.1f), yellow);
        // A crane over the future building.
        var b = HighwayData.Vec(site.Building.At);
        // Boxes are placed by their centres: the mast reaches from 0 to 7, the jib lies across its
        // top, and the hook's upper end at 6.9 enters the jib, whose underside is at 6.8.
        Shapes.Box(world, "CraneMast", g.Transform, b + new Vector3(-3f, 3.5f, 0f), new Vector3(0.5f, 7f, 0.5f), yellow);
        Shapes.Box(world, "CraneJib", g.Transform, b + new Vector3(-0.5f, 7f, 0f), new Vector3(6.5f, 0.4f, 0.4f), yellow);
        Shapes.Box(world, "CraneHook", g.Transform, b + new Vector3(2f, 5.6f, 0f), new Vector3(0.12f, 2.6f, 0.12f), Rgba.Hex(0x424242));
        Shapes.Box(world, "Frame", g.Transform, b + new Vector3(0f, 1f, 0f), new Vector3(site.Building.Size[0] * 0.8f, 2f, site.Building.Size[2] * 0.8f), Rgba.Hex(0x9e9e9e));
        for (int i = -1; i <= 1; i++)
            Shapes.Box(world, "Cone", g.Transform, new Vector3(i * 1.6f - 2f, 0.45f, -hz + 1.2f), new Vector3(0.6f, 0.9f, 0.6f), Rgba.Hex(0xff5722), MeshShape.Cylinder);

        // The unlock chest waits on the site, bobbing.
        var chest = Shapes.Node(world, "UnlockChest", g.Transform, HighwayData.Vec(site.Chest.At));
        Shapes.Box(world, "Body", chest.Transform, new Vector3(0f, site.Chest.Size[1] * 0.4f, 0f), HighwayData.Vec(site.Chest.Size) * new Vector3(1f, 0.8f, 1f), HighwayData.Color(site.Chest.Color));
        Shapes.Box(world, "Lid", chest.Transform, new Vector3(0f, site.Chest.Size[1] * 0.9f, 0f), HighwayData.Vec(site.Chest.Size) * new Vector3(1.05f, 0.25f, 1.05f), HighwayData.Color(site.Chest.Lid));
        var ct = chest.Transform;
        // Holds the whole resting position, not just the height. The track adds its offset to this
        // fixed value; adding to the current position would make the chest drift.
        var baseY = ct.LocalPosition;
        var idle = chest.AddComponent<Animator>();
        // The offset is 0 at both ends of the clip, so the loop repeats without a jump.
        idle.AddState(new AnimationClip("idle", 1.2f) { Loop = true }
            .Track(y => ct.LocalPosition = baseY + new Vector3(0f, y, 0f), (0f, 0f), (0.6f, 0.35f), (1.2f, 0f)));
        area.beforeUnlockChestAnimation = idle;
        return g;
    }

    // Painted places (as many as the variant's capacity fills) and, on the larger lots, lamps and planters.
    static GameObject LotVariant(World world, Transform parent, int variant, int painted, Vector3 firstPark, Vector3 step, HighwayData.RestAreaSiteData site, Rgba line, Rgba accent)
    {
        var g = Shapes.Node(world, "LotVariant" + variant, parent, Vector3.Zero);
        // The lot's top face plus 0.02. The paint is 0.02 thick, so its underside stays 0.01 clear
        // of the surface and the faces do not flicker against each other.
        float y = site.ParkingY + site.ParkingHeight * 0.5f + 0.02f;
        float len = site.Slots.EntryBack + 0.6f;
        // One line more than there are places, since each place needs a line on both sides. Three
        // places give lines at -0.5, 0.5, 1.5 and 2.5 steps, with the parking points at 0, 1 and
        // 2. The second condition keeps the lines within the slots that exist.
        for (int k = 0; k <= painted && k <= site.Slots.Count; k++)
        {
            var p = firstPark + step * (k - 0.5f);
            Shapes.Box(world, "Line", g.Transform, new Vector3(p.X, y, p.Z - 0.4f), new Vector3(0.12f, 0.02f, len), line);
        }
        var end = firstPark + step * (painted - 0.5f);
        var start = firstPark + step * -0.5f;
        // Closes the places at the front, from the first line to the last. Its length is painted
        // times step.X, so the step has to run along positive X: four places 3 apart give 12.
        Shapes.Box(world, "Stop", g.Transform, new Vector3((start.X + end.X) * 0.5f, y, firstPark.Z + 1.6f), new Vector3(end.X - start.X, 0.02f, 0.12f), line);
        // The decorations add up: variant 0 has paint only, variant 1 gains a lamp at each end,
        // and variant 2 and above also get the planter.
        if (variant >= 1)
            for (int k = 0; k < 2; k++)
            {
                float x = k == 0 ? start.X - 1f : end.X + 0.6f;
                Shapes.Box(world, "LampPost", g.Transform, new Vector3(x, 1.6f, firstPark.Z - site.Slots.EntryBack - 1.2f), new Vector3(0.18f, 3.2f, 0.18f), Rgba.Hex(0x616161));
                Shapes.Box(world, "Lamp", g.Transform, new Vector3(x, 3.25f, firstPark.Z - site.Slots.EntryBack - 1.2f), new Vector3(0.5f, 0.25f, 0.5f), Rgba.Hex(0xfff59d));
            }
        if (variant >= 2)
        {
            Shapes.Box(world, "Planter", g.Transform, new Vector3(0f, 0.3f, firstPark.Z - site.Slots.EntryBack - 2.4f), new Vector3(6f, 0.6f, 0.8f), Rgba.Hex(0x8d6e63));
            Shapes.Box(world, "Flowers", g.Transform, new Vector3(0f, 0.7f, firstPark.Z - site.Slots.EntryBack - 2.4f), new Vector3(5.6f, 0.3f, 0.6f), accent);
        }
        // The variants overlap at the same spot; left active, they would all show at once.
        g.SetActive(false);
        return g;
    }

    // A diner: a long low building with big windows and a roof sign; it gains a terrace, then an upper
    // floor and a tall pylon sign.
    static GameObject Diner(World world, Transform parent, int tier, Vector3 size, Rgba body, Rgba roof, Rgba accent)
    {
        var g = Shapes.Node(world, "Tier" + tier, parent, Vector3.Zero);
        // The hall widens with the tier: for a size.X of 10 it is 8, 9 and then 10 wide. A fourth
        // tier would reach 11, beyond the configured size.
        float w = size.X * (0.8f + 0.1f * tier), h = size.Y, dz = size.Z;
        Shapes.Box(world, "Hall", g.Transform, new Vector3(0f, h * 0.5f, 0f), new Vector3(w, h, dz), body);
        Shapes.Box(world, "Windows", g.Transform, new Vector3(0f, h * 0.5f, -dz * 0.5f - 0.03f), new Vector3(w * 0.8f, h * 0.4f, 0.06f), Rgba.Hex(0x90caf9));
        // The door stands out 0.08 from the wall and the windows 0.06. The two overlap on the
        // front, and the difference keeps the door visible.
        Shapes.Box(world, "Door", g.Transform, new Vector3(-w * 0.3f, h * 0.35f, -dz * 0.5f - 0.04f), new Vector3(0.9f, h * 0.7f, 0.08f), Rgba.Hex(0x5d4037));
        Shapes.Box(world, "Roof", g.Transform, new Vector3(0f, h + 0.2f, 0f), new Vector3(w + 0.6f, 0.4f, dz + 0.6f), roof);
        Shapes.Box(world, "Stripe", g.Transform, new Vector3(0f, h * 0.88f, -dz * 0.5f - 0.05f), new Vector3(w, 0.3f, 0.08f), accent);
        Shapes.Box(world, "Sign", g.Transform, new Vector3(0f, h + 1f, -dz * 0.3f), new Vector3(w * 0.45f, 1.1f, 0.2f), accent);
        if (tier >= 1)
        {
            Shapes.Box(world, "Awning", g.Transform, new Vector3(w * 0.2f, h * 0.75f, -dz * 0.5f - 0.8f), new Vector3(w * 0.5f, 0.15f, 1.6f), roof);
            // The first table shifts with the hall's width but the spacing stays at 1.2, so at a
            // width of 9 they stand at 0.45, 1.65 and 2.85, under the awning.
            for (int i = 0; i < 3; i++)
                Shapes.Box(world, "Table", g.Transform, new Vector3(w * 0.05f + i * 1.2f, 0.45f, -dz * 0.5f - 1f), new Vector3(0.7f, 0.9f, 0.7f), Rgba.White, MeshShape.Cylinder);
        }
        if (tier >= 2)
        {
            // Starts at h + 0.3, sunk 0.1 into the main roof so no gap shows, and ends at h + 2.1,
            // where the wedge roof begins.
            Shapes.Box(world, "Upper", g.Transform, new Vector3(w * 0.25f, h + 1.2f, 0.3f), new Vector3(w * 0.4f, 1.8f, dz * 0.7f), body);
            Shapes.Box(world, "UpperRoof", g.Transform, new Vector3(w * 0.25f, h + 2.35f, 0.3f), new Vector3(w * 0.46f, 0.5f, dz * 0.8f), roof, MeshShape.Wedge);
            Shapes.Box(world, "Pylon", g.Transform, new Vector3(-w * 0.5f - 0.8f, 3f, -dz * 0.5f), new Vector3(0.3f, 6f, 0.3f), Rgba.Hex(0x616161));
            Shapes.Box(world, "PylonSign", g.Transform, new Vector3(-w * 0.5f - 0.8f, 6.2f, -dz * 0.5f), new Vector3(1.8f, 1.4f, 0.25f), accent);
        }
        g.SetActive(false);
        return g;
    }

    // A service station: a shop and a canopy over fuel pumps; more pumps, then a car wash and a pylon.
    static GameObject Station(World world, Transform parent, int tier, Vector3 size, Rgba body, Rgba roof, Rgba accent)
    {
        var g = Shapes.Node(world, "Tier" + tier, parent, Vector3.Zero);
        float h = size.Y, dz = size.Z;
        // The shop keeps this width in each tier, on the positive X side; growth shows in the
        // canopy and pumps on the other side.
        float shopW = size.X * 0.45f;
        Shapes.Box(world, "Shop", g.Transform, new Vector3(size.X * 0.25f, h * 0.45f, 0f), new Vector3(shopW, h * 0.9f, dz), body);
        Shapes.Box(world, "ShopWindow", g.Transform, new Vector3(size.X * 0.25f, h * 0.45f, -dz * 0.5f - 0.03f), new Vector3(shopW * 0.8f, h * 0.4f, 0.06f), Rgba.Hex(0x90caf9));
        Shapes.Box(world, "ShopRoof", g.Transform, new Vector3(size.X * 0.25f, h * 0.9f + 0.15f, 0f), new Vector3(shopW + 0.4f, 0.3f, dz + 0.4f), roof);
        int pumps = 2 + tier;
        float canopyW = size.X * 0.5f + tier * 0.6f;
        float cx = -size.X * 0.25f;
        Shapes.Box(world, "Canopy", g.Transform, new Vector3(cx, h + 0.3f, -0.4f), new Vector3(canopyW, 0.35f, dz), roof);
        Shapes.Box(world, "CanopyEdge", g.Transform, new Vector3(cx, h + 0.3f, -dz * 0.5f - 0.42f), new Vector3(canopyW, 0.4f, 0.06f), accent);
        for (int i = 0; i < 2; i++)
            Shapes.Box(world, "Pillar", g.Transform, new Vector3(cx + (i == 0 ? -1 : 1) * canopyW * 0.4f, h * 0.5f + 0.1f, -0.4f), new Vector3(0.25f, h + 0.2f, 0.25f), Rgba.Hex(0xeceff1));
        for (int i = 0; i < pumps; i++)
        {
            // Spreads the pumps evenly over the middle 60 per cent of the canopy, inside the
            // pillars at 40 per cent either side. With size.X 12 at tier 0 the canopy is 6 wide
            // around -3, which puts two pumps at -4.8 and -1.2. Math.Max would guard the division
            // if the count ever fell to one.
            float x = cx - canopyW * 0.3f + i * (canopyW * 0.6f / Math.Max(1, pumps - 1));
            Shapes.Box(world, "Pump", g.Transform, new Vector3(x, 0.6f, -0.4f), new Vector3(0.5f, 1.2f, 0.4f), accent);
        }
        if (tier >= 2)
        {
            Shapes.Box(world, "Wash", g.Transform, new Vector3(size.X * 0.25f, h + 0.9f, 0.4f), new Vector3(shopW * 0.8f, 1.2f, dz * 0.6f), Rgba.Hex(0x4fc3f7));
            Shapes.Box(world, "Pylon", g.Transform, new Vector3(-size.X * 0.5f - 0.8f, 3f, -dz * 0.5f), new Vector3(0.3f, 6f, 0.3f), Rgba.Hex(0x616161));
            Shapes.Box(world, "PylonSign", g.Transform, new Vector3(-size.X * 0.5f - 0.8f, 6.2f, -dz * 0.5f), new Vector3(1.6f, 1.8f, 0.25f), accent);
        }
        // Inactive like the diner's tiers, since the tiers of a building stand on the same spot.
        g.SetActive(false);
        return g;
    }

    /// <summary>
    /// The chest's root carries the Chest component and the state animations, while the visible
    /// boxes sit in a Model child. The animations scale only that child, so the shine, the touch
    /// volume and the feedback point keep their size and place while the chest pops or squashes.
    /// </summary>
    static GameObject TimedChest(World world, HighwayBuilder builder, Transform parent, HighwayData.ChestData c, RestArea area)
    {
        var go = Shapes.Node(world, "Chest", parent, HighwayData.Vec(c.At));
        var size = HighwayData.Vec(c.Size);
        var model = Shapes.Node(world, "Model", go.Transform, Vector3.Zero);
        var mt = model.Transform;
        Shapes.Box(world, "Body", mt, new Vector3(0f, size.Y * 0.4f, 0f), size * new Vector3(1f, 0.8f, 1f), HighwayData.Color(c.Color));
        // With a height of 1 the body ends at 0.8 and the lid starts at 0.775; the small overlap
        // and the 5 per cent wider lid hide the seam.
        Shapes.Box(world, "Lid", mt, new Vector3(0f, size.Y * 0.9f, 0f), size * new Vector3(1.05f, 0.25f, 1.05f), HighwayData.Color(c.Lid));
        Shapes.Box(world, "Lock", mt, new Vector3(0f, size.Y * 0.7f, -size.Z * 0.53f), new Vector3(0.3f, 0.35f, 0.06f), Rgba.Hex(0xffd54f));
        var shine = Shapes.Box(world, "Shine", go.Transform, new Vector3(0f, size.Y * 0.5f, 0f), size * 1.6f, Rgba.Hex(0xfff176).WithAlpha(0.45f)).GameObject;
        shine.Layer = 2;
        var st = shine.Transform;
        // The shine has an Animator of its own, so its pulse runs independently of the chest's
        // appear and open states.
        var glow = shine.AddComponent<Animator>();
        glow.AddState(new AnimationClip("idle", 0.8f) { Loop = true }
            .Track(k => st.LocalScale = new Vector3(k, k, k), (0f, 0.9f), (0.4f, 1.2f), (0.8f, 0.9f)));
        var chest = go.AddComponent<Chest>();
        chest.myRestArea = area;
        chest.shine = shine;
        chest.cashEarnedFBParent = Shapes.Node(world, "CashFeedbackPoint", go.Transform, new Vector3(0f, size.Y + 1.5f, 0f)).Transform;
        var vfx = Shapes.Node(world, "RewardVFX", go.Transform, new Vector3(0f, size.Y, 0f)).AddComponent<ParticleBurst>();
        vfx.Count = 50;
        vfx.MinSpeed = 5f;
        vfx.MaxSpeed = 10f;
        vfx.MinSize = 0.2f;
        vfx.MaxSize = 0.4f;
        vfx.Palette = new[] { Rgba.Hex(0xffd54f), Rgba.Hex(0xffca28), Rgba.Hex(0xfff59d) };
        chest.rewardVFX = vfx;
        // The press on the chest itself: a volume the pointer events reach, larger than the chest so
        // it is easy to hit.
        var volume = Shapes.Volume(world, "ChestTouch", "Chest", go.Transform, new Vector3(0f, size.Y * 0.6f, 0f), size * 1.8f);
        volume.GameObject.AddComponent<WorldPointerTarget>();
        // Registered under the area's index, so "tap chest 2" means the chest of the area with
        // index 2, not the third one built.
        builder.Refs.Names.AddVolume(ChestVolume, area.AreaIndex, volume);

        var anim = go.AddComponent<Animator>();
        // Holds the model at full size. The appear and open clips also end at 1, so coming back to
        // idle causes no jump.
        anim.AddState(new AnimationClip("idle", 0f).Track(k => mt.LocalScale = new Vector3(k, k, k), (0f, 1f)));
        anim.AddState(new AnimationClip("appear", 0.5f).Track(k => mt.LocalScale = new Vector3(k, k, k), (0f, 0f), (0.3f, 1.25f), (0.5f, 1f)));
        // Squash and stretch: width and depth move against the height. At 0.12 s the chest is 0.8
        // high and 1.2 wide, at 0.3 s it is 1.2 high and 0.8 wide, and it ends at 1 on each axis.
        anim.AddState(new AnimationClip("open", 0.45f).Track(k => mt.LocalScale = new Vector3(2f - k, k, 2f - k), (0f, 1f), (0.12f, 0.8f), (0.3f, 1.2f), (0.45f, 1f)));
        anim.AddTrigger("appear", "appear");
        anim.AddTrigger("open", "open");
        return go;
    }
}
