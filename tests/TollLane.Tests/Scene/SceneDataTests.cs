/*
 * Checks the highway data in two passes, both returning a list of problem lines that is empty when
 * all is well. DataProblems reads the data alone; SceneProblems builds a session from it and
 * inspects the booths, rest areas, camera moves and props that came out. The full check runs them
 * in that order, because the scene pass relies on indices the data pass has verified. Other tests
 * damage loaded data and expect a matching line, or hold HighwayData.Parse to the behaviour of
 * JsonSerializer. A last class checks the links between one rest area and its booths.
 */
using System.Numerics;
using System.Text.Json;
using TollLane.Game.Camera;
using TollLane.Game.Core;
using TollLane.Game.Scene;
using TollLane.Game.TollBooths;
using TollLane.Game.Tutorial;
using TollLane.Platform.Rendering;
using TollLane.Platform.Storage;

namespace TollLane.Tests.Scene;

/// The highway data holds together: every name it uses points at something that exists, and what the
/// scene builds from it finds everything it looks up.
public class SceneDataTests
{
    /// <summary>
    /// Serves both as the list of allowed global upgrade keys and as labels for the slots array in
    /// SceneProblems, so its order must match that array.
    /// </summary>
    static readonly string[] PanelUpgradeSlots = { "speedCar", "trafficFlow", "tips" };

    /// One line per broken reference in the data alone.
    static List<string> DataProblems(HighwayData d)
    {
        // Problems are collected instead of thrown, so one run reports them together.
        var p = new List<string>();
        // Takes exactly six hex digits after the sign: '#12345' is one short and is reported.
        void Colour(string where, string hex)
        {
            if (!System.Text.RegularExpressions.Regex.IsMatch(hex, "^#[0-9a-fA-F]{6}$")) p.Add($"{where}: '{hex}' is no colour");
        }
        // Checks only that three numbers are there, not whether their values make sense.
        void Point(string where, float[]? v)
        {
            if (v == null || v.Length != 3) p.Add($"{where}: needs three numbers");
        }

        void Part(string where, HighwayData.PartData part)
        {
            Point(where, part.At);
            Point(where, part.Size);
            // The turn may be left out; it is checked only when given.
            if (part.Rot != null) Point(where + " turn", part.Rot);
            // These three words are accepted in place of a hex colour; any other text, such as
            // 'grey', must pass the hex check.
            if (part.Color is not ("body" or "roof" or "accent")) Colour(where, part.Color);
            if (part.Shape is not ("box" or "cylinder" or "wedge")) p.Add($"{where}: '{part.Shape}' is no shape");
        }

        Colour("camera background", d.Camera.Background);
        foreach (var (name, parts) in d.Props)
        {
            if (parts.Count == 0) p.Add($"prop {name}: no parts");
            // A prop no theme scatters or places is dead weight someone will edit in vain.
            if (!d.Themes.Any(t => t.Props.Contains(name) || t.Sets.Any(s => s.Prop == name))) p.Add($"prop {name}: used by no theme");
            foreach (var part in parts) Part("prop " + name, part);
        }
        Colour("car trail", d.Cars.TrailColor);
        // Bad counts are noted and the check goes on. The loop over booths further down runs only
        // with at least one theme and one booth per theme, so it never looks into an empty theme
        // list.
        if (d.Layout.BoothCount < 1) p.Add("layout: no booths");
        if (d.Layout.BoothsPerTheme < 1) p.Add("layout: booths per theme must be at least 1");
        if (d.Themes.Count == 0) p.Add("no themes");

        var themeNames = new HashSet<string>();
        foreach (var t in d.Themes)
        {
            // Add returns false for a name already in the set. The filled set is used again below
            // to check the themes named by rest areas and buildings.
            if (!themeNames.Add(t.Name)) p.Add($"theme {t.Name}: named twice");
            // Parsing is case-sensitive, so a name must be spelt just as the enum member is.
            if (!Enum.TryParse<ENVIRONMENT>(t.Name, out _)) p.Add($"theme {t.Name}: not a known environment");
            foreach (var (part, hex) in new[] { ("ground", t.Ground), ("body", t.Body), ("roof", t.Roof), ("accent", t.Accent) }) Colour($"theme {t.Name} {part}", hex);
            // The High look: every prop the theme scatters exists, and every part is a shape in a colour.
            if (t.Props.Count == 0) p.Add($"theme {t.Name}: no props");
            foreach (var prop in t.Props)
                if (!d.Props.ContainsKey(prop)) p.Add($"theme {t.Name}: prop {prop} does not exist");
            if (t.BoothDecor.Count == 0) p.Add($"theme {t.Name}: its booths are not dressed");
            foreach (var part in t.BoothDecor) Part($"theme {t.Name} booth", part);
            foreach (var c in t.Patches) Colour($"theme {t.Name} patch", c);
            // A theme may do without its own High ground colour, but one that is given must be
            // valid.
            if (t.HighGround != null) Colour($"theme {t.Name} high ground", t.HighGround);
            foreach (var set in t.Sets)
            {
                if (!d.Props.ContainsKey(set.Prop)) p.Add($"theme {t.Name}: set piece {set.Prop} does not exist");
                // RestAreaGapMiddle gives null for a theme without a rest area, and a piece meant
                // for that gap would then have no place to stand.
                if (set.RestAreaGap && d.RestAreaGapMiddle(t.Name) == null) p.Add($"theme {t.Name}: set piece {set.Prop} stands by a rest area the theme does not have");
            }
            foreach (var car in t.Cars)
            {
                if (!d.CarModels.ContainsKey(car.Model)) p.Add($"theme {t.Name}: car model {car.Model} has no shape");
                foreach (var c in car.Colors) Colour($"theme {t.Name} {car.Model}", c);
            }
        }
        // Every theme a booth stands in must send cars down its road.
        if (d.Themes.Count > 0 && d.Layout.BoothsPerTheme > 0)
            for (int b = 0; b < d.Layout.BoothCount; b++)
                if (d.Themes[d.ThemeOfBooth(b)].Cars.Count == 0) p.Add($"booth {b}: its theme {d.Themes[d.ThemeOfBooth(b)].Name} has no cars");

        // One set holds the save keys of both the rest area and the global upgrades, since sharing
        // a key would make two upgrades share one saved level. If a rest area upgrade takes
        // 'GlobalUpgradeTips', it is added first and the global upgrade with that key is the one
        // reported.
        var saveKeys = new HashSet<string>();
        var areaIndices = new HashSet<int>();
        foreach (var r in d.RestAreas)
        {
            if (!areaIndices.Add(r.Index)) p.Add($"rest area {r.Index}: index used twice");
            if (!themeNames.Contains(r.Theme)) p.Add($"rest area {r.Index}: theme {r.Theme} does not exist");
            // A rest area needs a booth behind it as well: with 16 booths, AfterBooth may run from
            // 0 to 14, and 15 is refused.
            if (r.AfterBooth < 0 || r.AfterBooth >= d.Layout.BoothCount - 1) p.Add($"rest area {r.Index}: no booths on both sides of booth {r.AfterBooth}");
        }
        Colour("rest area parking", d.RestAreaSite.ParkingColor);
        Colour("rest area lines", d.RestAreaSite.LineColor);
        Colour("rest area roads", d.RestAreaSite.RoadColor);
        Point("rest area building", d.RestAreaSite.Building.At);
        Point("rest area building", d.RestAreaSite.Building.Size);
        Point("rest area chest", d.RestAreaSite.Chest.At);
        foreach (var (name, at) in new[] { ("arrival road start", d.RestAreaSite.Arrival.RoadStart), ("arrival road end", d.RestAreaSite.Arrival.RoadEnd),
            ("arrival parking entry", d.RestAreaSite.Arrival.ParkingEntry), ("departure parking entry", d.RestAreaSite.Departure.ParkingEntry),
            ("departure road end", d.RestAreaSite.Departure.RoadEnd), ("departure road start", d.RestAreaSite.Departure.RoadStart) })
            Point("rest area " + name, at);
        if (d.RestAreaSite.Slots.Count < 4) p.Add("rest area slots: fewer than four parking places");
        // The two lists are matched by position, so a capacity level added to one needs a painted
        // count in the other.
        if (d.RestAreaSite.CapacityLevels.Count != d.RestAreaSite.LotSlots.Count) p.Add("rest area lot: one painted count per capacity level");
        foreach (var painted in d.RestAreaSite.LotSlots)
            if (painted > d.RestAreaSite.Slots.Count) p.Add($"rest area lot: {painted} painted places but {d.RestAreaSite.Slots.Count} slots");
        // This loop refuses kinds given for unknown themes; the loop after it looks the other way
        // and finds rest areas whose theme has no kind.
        foreach (var (theme, kind) in d.RestAreaSite.BuildingKinds)
        {
            if (!themeNames.Contains(theme)) p.Add($"rest area building: theme {theme} does not exist");
            if (kind != "diner" && kind != "station") p.Add($"rest area building {theme}: '{kind}' is neither diner nor station");
        }
        foreach (var r in d.RestAreas)
            if (!d.RestAreaSite.BuildingKinds.ContainsKey(r.Theme)) p.Add($"rest area {r.Index}: no building for theme {r.Theme}");
        // The rest area's cars come in off its booth's lane: the lane's x, seen from the rest area.
        foreach (var r in d.RestAreas)
        {
            // Site points are relative to the rest area, so its x is subtracted from the booth's
            // to get the lane in the same terms. A road start may lie up to half a lane width from
            // that line. Points of the wrong length were reported above and are passed over.
            float lane = d.BoothX(r.AfterBooth) - d.RestAreaX(r);
            foreach (var (name, at) in new[] { ("arrival road start", d.RestAreaSite.Arrival.RoadStart), ("departure road start", d.RestAreaSite.Departure.RoadStart) })
                if (at.Length == 3 && MathF.Abs(at[0] - lane) > d.Layout.LaneWidth * 0.5f) p.Add($"rest area {r.Index}: {name} is off the lane of booth {r.AfterBooth}");
        }
        // Row keys need be unique only within this list, unlike save keys, which are shared with
        // the global upgrades.
        var raKeys = new HashSet<string>();
        foreach (var u in d.RestAreaUpgrades)
        {
            if (!new[] { "foodPrice", "capacity", "attract" }.Contains(u.Key)) p.Add($"rest area upgrade {u.Key}: no such row");
            if (!raKeys.Add(u.Key)) p.Add($"rest area upgrade {u.Key}: key used twice");
            if (u.Upgrade.upgradeSaveString.Length == 0 || !saveKeys.Add(u.Upgrade.upgradeSaveString)) p.Add($"rest area upgrade {u.Key}: save key '{u.Upgrade.upgradeSaveString}' empty or used twice");
        }
        // The loop above refuses unknown rows; this one finds rows that are missing altogether.
        foreach (var key in new[] { "foodPrice", "capacity", "attract" })
            if (!raKeys.Contains(key)) p.Add($"rest area upgrade {key}: not in the data");
        // The value at the top level is rounded up, so a top value of 6.2 needs 7 places. A
        // missing capacity row gives null here and has been reported already.
        var capacity = d.RestAreaUpgrades.FirstOrDefault(u => u.Key == "capacity")?.Upgrade;
        if (capacity != null && MathF.Ceiling(capacity.GetValueByLevel(capacity.levelMax)) > d.RestAreaSite.Slots.Count)
            p.Add("rest area capacity: its top value admits more cars than there are places");
        if (d.RestAreaCars.Cars.Count == 0) p.Add("rest area cars: none");
        foreach (var car in d.RestAreaCars.Cars)
            if (!d.CarModels.ContainsKey(car.Model)) p.Add($"rest area car model {car.Model} has no shape");
        Point("booth cash feedback point", d.Booth.CashFeedbackPoint);
        Point("booth upgrade camera offset", d.Booth.UpgradeCameraOffset);

        // An unknown or repeated key is found here, but a panel slot left without an upgrade is
        // not; SceneProblems reports that as an empty slot.
        var keys = new HashSet<string>();
        foreach (var u in d.GlobalUpgrades)
        {
            if (!PanelUpgradeSlots.Contains(u.Key)) p.Add($"global upgrade {u.Key}: no such panel slot");
            if (!keys.Add(u.Key)) p.Add($"global upgrade {u.Key}: key used twice");
            if (u.Upgrade.upgradeSaveString.Length == 0 || !saveKeys.Add(u.Upgrade.upgradeSaveString)) p.Add($"global upgrade {u.Key}: save key '{u.Upgrade.upgradeSaveString}' empty or used twice");
        }

        // Starts at 1 to compare each step with the one before it. Equal levels count as an error,
        // while an empty list or a single step passes.
        for (int i = 1; i < d.BuildingSteps.Count; i++)
            if (d.BuildingSteps[i] <= d.BuildingSteps[i - 1]) p.Add("building steps: levels must rise");

        foreach (var (name, shape) in d.CarModels)
            if (shape.Length <= 0f || shape.Width <= 0f) p.Add($"car model {name}: no size");

        var sc = d.Scenery;
        if (sc.Greens.Count == 0) p.Add("scenery: no greens");
        foreach (var g in sc.Greens) Colour("scenery green", g);
        Colour("scenery trunk", sc.Trunk.Color);
        foreach (var (part, box) in new[] { ("trunk", sc.Trunk), ("crown", sc.Crown), ("top", sc.Top) })
        {
            Point("scenery " + part, box.At);
            Point("scenery " + part, box.Size);
        }

        var tut = d.Tutorial;
        Point("tutorial home", tut.Home);
        Point("tutorial intro start", tut.IntroStart);
        foreach (var (name, point) in tut.Points)
        {
            // Booths count from 0, so with 16 booths the last valid index is 15.
            if (point.Booth < 0 || point.Booth >= d.Layout.BoothCount) p.Add($"tutorial point {name}: booth {point.Booth} does not exist");
            Point("tutorial point " + name, point.At);
        }
        // Only hints the game lists are required; extra texts in the data are not reported.
        foreach (var key in TutorialHints.All)
            if (!tut.Hints.ContainsKey(key)) p.Add($"tutorial hint {key}: no text");
        // A step without a target is allowed, so only targets that are given are checked.
        foreach (var (name, steps) in tut.Moves)
            foreach (var s in steps)
                if (s.To != null) Point("camera move " + name, s.To);
        return p;
    }

    /// <summary>
    /// Inactive children are included, so meshes under a building step that is not showing count as
    /// well.
    /// </summary>
    static List<MeshRenderer> Meshes(TollLane.Platform.Scene.GameObject go)
    {
        var list = new List<MeshRenderer>();
        go.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    /// One line per thing the scene built from the data looked up and did not find.
    static List<string> SceneProblems(HighwayData d)
    {
        var p = new List<string>();
        var store = KeyValueStore.InMemory();
        // The tutorial key is set before Load, as the session reads its save while loading.
        store.SetInt(SaveKeys.Tutorial, 1);
        var session = new GameSession(store, data: d);
        session.Load();
        var r = session.Refs;
        var gm = r.GameManager;
        // Same order as PanelUpgradeSlots, because the message below takes the slot's name from
        // the same index.
        var slots = new[] { gm.speedCarUpgrade, gm.trafficFlowUpgrade, gm.tipsUpgrade };
        for (int i = 0; i < slots.Length; i++)
            if (slots[i] == null) p.Add($"panel slot {PanelUpgradeSlots[i]}: no upgrade");
        // The reverse check: an upgrade that was read from the data but landed on no slot.
        foreach (var u in gm._globalUpgrade)
            if (!slots.Contains(u)) p.Add($"global upgrade {u.upgradeSaveString}: on no panel slot");

        // Every flight the camera knows, the data must fly.
        foreach (var field in typeof(MoveCamera).GetFields().Where(f => f.FieldType == typeof(CameraFlight)))
            if (field.GetValue(r.MoveCamera) == null) p.Add($"camera move {field.Name}: not in the data");
        var t = r.Tutorial;
        foreach (var (name, point) in new[] { ("point0", t.point0), ("point1", t.point1), ("point2", t.point2), ("point3", t.point3), ("pointUpgrade", t.pointUpgrade) })
            if (point == null) p.Add($"tutorial point {name}: not in the data");
        // Pools are looked up by the booth's environment, so one theme without cars is reported
        // once for each of its booths.
        foreach (var b in r.Booths.TollBoothes)
            if (r.Vehicles.PoolsOf(b.environment).Count == 0) p.Add($"booth {b.TollIndex}: no car pool for {b.environment}");
        // Every rest area and the booths on either side of it know each other.
        foreach (var area in r.RestAreas.restAreas)
        {
            // Matched by index and not by list position. Single throws when the index is missing
            // or used twice, which is why duplicate indices have to be caught by DataProblems
            // beforehand.
            var site = d.RestAreas.Single(a => a.Index == area.AreaIndex);
            var before = r.Booths.TollBoothes[site.AfterBooth];
            // The + 1 stays in range only because DataProblems refuses a rest area after the last
            // booth.
            var after = r.Booths.TollBoothes[site.AfterBooth + 1];
            if (area.tollBoothBefore != before) p.Add($"rest area {area.AreaIndex}: not linked to booth {site.AfterBooth} before it");
            // The link is held on both sides, as a reference and as a flag, and the two must
            // agree.
            if (before.RestAreaAfter != area || !before.isBeforeRestArea) p.Add($"booth {site.AfterBooth}: does not know rest area {area.AreaIndex} after it");
            if (after.restArea != area || !after.isAfterRestArea) p.Add($"booth {site.AfterBooth + 1}: does not wait for rest area {area.AreaIndex} before it");
            if (area.foodPriceUpgrade == null || area.capacityUpgrade == null || area.attractUpgrade == null) p.Add($"rest area {area.AreaIndex}: an upgrade is missing");
            if (area.chest?.GetComponent<TollLane.Game.RestAreas.Chest>() == null) p.Add($"rest area {area.AreaIndex}: no timed chest");
            // The chest is found by volume name and area index together, since the rest areas
            // share the one name.
            if (r.Names.Volume(RestAreaBuilder.ChestVolume, area.AreaIndex) == null) p.Add($"rest area {area.AreaIndex}: its chest takes no tap");
        }
        // Goes from the booths' side and catches a flag set on a booth that has no rest area,
        // which the loop over rest areas would not visit.
        foreach (var b in r.Booths.TollBoothes)
            if (b.isAfterRestArea && b.restArea == null) p.Add($"booth {b.TollIndex}: behind a rest area it does not know");
        if (r.Vehicles.restAreaVehiclePools.Count == 0) p.Add("rest areas: no car pool");
        // Every theme's booths are dressed at every building step, and its props stand on its ground.
        foreach (var b in r.Booths.TollBoothes)
        {
            var steps = b.MyTollUnlockedMeshesSetter!.meshLevels;
            for (int s = 0; s < steps.Count; s++)
            {
                // The child must exist and carry at least one mesh; an empty Dressing object
                // counts as missing.
                var dressing = steps[s].FindChild("Dressing");
                if (dressing == null || Meshes(dressing).Count == 0)
                    p.Add($"booth {b.TollIndex} ({b.environment}) step {s}: no dressing");
            }
        }
        // Gives null when no root has this name; that is reported once, and both prop checks are
        // then skipped.
        var themed = session.World.Roots.FirstOrDefault(t => t.GameObject.Name == "ThemedScenery");
        if (themed == null) p.Add("no themed scenery");
        else
            for (int th = 0; th < d.Themes.Count; th++)
            {
                var theme = d.Themes[th];
                int first = th * d.Layout.BoothsPerTheme;
                // Themes beyond the last booth own no ground, so no prop is expected of them.
                if (first >= d.Layout.BoothCount) continue;
                // A theme's ground reaches half a spacing past its outer booths. With two booths
                // per theme, theme 1 spans from half a spacing before booth 2 to half a spacing
                // after booth 3. Min keeps the last booth in range when the final theme has fewer
                // booths than the rest.
                float x0 = d.BoothX(first) - d.Layout.BoothSpacing * 0.5f, x1 = d.BoothX(Math.Min(first + d.Layout.BoothsPerTheme, d.Layout.BoothCount) - 1) + d.Layout.BoothSpacing * 0.5f;
                bool any = false;
                for (int i = 0; i < themed.ChildCount && !any; i++)
                {
                    var prop = themed.GetChild(i);
                    // Children without the prefix give null and can never match; for the others
                    // the rest of the name is the key in the data.
                    var name = prop.GameObject.Name.StartsWith("Prop ") ? prop.GameObject.Name["Prop ".Length..] : null;
                    // One prop on the theme's own ground that carries a mesh is enough, and
                    // finding it ends the loop.
                    any = name != null && (theme.Props.Contains(name) || theme.Sets.Any(s => s.Prop == name))
                        && prop.LocalPosition.X >= x0 && prop.LocalPosition.X <= x1 && Meshes(prop.GameObject).Count > 0;
                }
                if (!any) p.Add($"theme {theme.Name}: no prop of its own on its ground");
            }
        // No two props overlap: a crowded strip between lanes reads as clutter.
        if (themed != null)
        {
            // Holds the props already visited. Each new one is compared only with these, so an
            // overlapping pair is reported once and no prop is compared with itself.
            var props = new List<(string Name, Vector2 Centre, Vector2 Half)>();
            for (int i = 0; i < themed.ChildCount; i++)
            {
                var prop = themed.GetChild(i);
                if (!prop.GameObject.Name.StartsWith("Prop ")) continue;
                // The X scale is applied to both directions, which holds only while props are
                // scaled evenly.
                var half = ThemeLooks.HalfExtent(d.Props[prop.GameObject.Name["Prop ".Length..]]) * prop.LocalScale.X;
                // The ground plane is X and Z, so the Y of this vector, and of Centre and Half,
                // stands for the scene's Z.
                var at = new Vector2(prop.LocalPosition.X, prop.LocalPosition.Z);
                // Two rectangles overlap only when they are closer than their summed halves on
                // both axes. Touching edges pass: with halves of 1 and 1.5 and centres 2.5 apart,
                // 2.5 < 2.5 is false.
                foreach (var o in props)
                    if (MathF.Abs(o.Centre.X - at.X) < o.Half.X + half.X && MathF.Abs(o.Centre.Y - at.Y) < o.Half.Y + half.Y)
                        p.Add($"{prop.GameObject.Name} at {at} overlaps {o.Name} at {o.Centre}");
                props.Add((prop.GameObject.Name, at, half));
                // Asks the session's own builder, so the test uses the same lanes and sites the
                // scene was built with.
                if (session.Builder.Overhangs(at.X, at.Y, half)) p.Add($"{prop.GameObject.Name} at {at} hangs over a lane, a booth or a rest area");
            }
        }
        return p;
    }

    [Fact]
    public void Reworking_one_themes_props_leaves_the_other_themes_scattered_props_where_they_were()
    {
        // Builds a whole session for the given data and lists the props between the theme's first
        // and last booth, with name and position in scene order. The strips outside those two
        // booths are left out.
        static List<(string, Vector3)> Props(HighwayData d, int theme)
        {
            var store = KeyValueStore.InMemory();
            store.SetInt(SaveKeys.Tutorial, 1);
            var session = new GameSession(store, data: d);
            session.Load();
            var themed = session.World.Roots.First(t => t.GameObject.Name == "ThemedScenery");
            float x0 = d.BoothX(theme * d.Layout.BoothsPerTheme), x1 = d.BoothX(d.LastBoothOfTheme(theme));
            var found = new List<(string, Vector3)>();
            for (int i = 0; i < themed.ChildCount; i++)
            {
                var prop = themed.GetChild(i);
                if (prop.GameObject.Name.StartsWith("Prop ") && prop.LocalPosition.X >= x0 && prop.LocalPosition.X <= x1)
                    found.Add((prop.GameObject.Name, prop.LocalPosition));
            }
            return found;
        }

        var before = Props(HighwayData.LoadEmbedded(), 2);
        var changed = HighwayData.LoadEmbedded();
        // A theme without its own count uses the general one from Looks, so the fallback is needed
        // before adding 3.
        changed.Themes[1].PropsPerBooth = (changed.Themes[1].PropsPerBooth ?? changed.Looks.PropsPerBooth) + 3;
        // Repeating a name changes the length of the list without needing a new prop, so theme 1
        // differs in both count and choice.
        changed.Themes[1].Props.Add(changed.Themes[1].Props[0]);
        // Without this, two empty lists would count as equal and the test would prove nothing.
        Assert.NotEmpty(before);
        Assert.Equal(before, Props(changed, 2));
    }

    [Fact]
    public void The_highway_data_resolves_every_reference()
    {
        var data = HighwayData.LoadEmbedded();
        // The data pass must come out empty first: the scene pass indexes booths and looks up rest
        // areas on the strength of it, and could throw instead of reporting.
        var problems = DataProblems(data);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        problems = SceneProblems(data);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// A label, one change to the data and a piece of the line it must cause. The indices point
    /// into the embedded data, so reordering its themes, upgrades or rest areas means adjusting
    /// these cases.
    /// </summary>
    public static TheoryData<string, Action<HighwayData>, string> Breaks => new()
    {
        { "rest area theme", d => d.RestAreas[1].Theme = "MOON", "theme MOON does not exist" },
        { "theme name", d => d.Themes[2].Name = "SPACEPORT", "not a known environment" },
        { "car model", d => d.Themes[0].Cars[0].Model = "tank", "car model tank has no shape" },
        { "car colour", d => d.Themes[3].Cars[0].Colors[0] = "yellow", "'yellow' is no colour" },
        { "theme without cars", d => d.Themes[1].Cars.Clear(), "booth 2: its theme RED_CARPET has no cars" },
        { "upgrade key", d => d.GlobalUpgrades[1].Key = "flow", "global upgrade flow: no such panel slot" },
        { "upgrade key twice", d => d.GlobalUpgrades[2].Key = "speedCar", "global upgrade speedCar: key used twice" },
        { "upgrade save key twice", d => d.GlobalUpgrades[2].Upgrade.upgradeSaveString = "GlobalUpgradeSpeedCar", "empty or used twice" },
        { "tutorial point booth", d => d.Tutorial.Points["point3"].Booth = 16, "tutorial point point3: booth 16 does not exist" },
        { "tutorial hint", d => d.Tutorial.Hints.Remove("unlockBooth"), "tutorial hint unlockBooth: no text" },
        { "rest area at the end", d => d.RestAreas[3].AfterBooth = 15, "no booths on both sides of booth 15" },
        { "scenery colour", d => d.Scenery.Greens[2] = "#12345", "'#12345' is no colour" },
        { "booth marker", d => d.Booth.CashFeedbackPoint = new[] { 1f, 2f }, "booth cash feedback point: needs three numbers" },
        { "rest area lane", d => d.RestAreaSite.Arrival.RoadStart = new[] { 0f, 0f, -6f }, "rest area 0: arrival road start is off the lane of booth 1" },
        { "rest area building", d => d.RestAreaSite.BuildingKinds.Remove("SPACE"), "rest area 1: no building for theme SPACE" },
        { "rest area upgrade", d => d.RestAreaUpgrades.RemoveAt(2), "rest area upgrade attract: not in the data" },
        { "rest area capacity", d => d.RestAreaUpgrades[1].Upgrade.levelMax = 20, "admits more cars than there are places" },
        { "theme prop", d => d.Themes[4].Props.Add("volcano"), "theme STATION: prop volcano does not exist" },
        { "set piece", d => d.Themes[7].Sets[0].Prop = "arena", "theme MONSTER: set piece arena does not exist" },
        { "set piece by no rest area", d => d.Themes[3].Sets.Add(new HighwayData.SetPieceData { Prop = "hydrant", RestAreaGap = true }), "theme NY: set piece hydrant stands by a rest area" },
        { "unused prop", d => d.Themes[0].Props.RemoveAll(n => n == "barn"), "prop barn: used by no theme" },
        { "prop part shape", d => d.Props["barn"][0].Shape = "sphere", "prop barn: 'sphere' is no shape" },
        { "booth dressing colour", d => d.Themes[6].BoothDecor[0].Color = "grey", "theme FANTOME booth: 'grey' is no colour" },
        { "undressed theme", d => d.Themes[7].BoothDecor.Clear(), "theme MONSTER: its booths are not dressed" },
        { "rest area upgrade key", d => d.RestAreaUpgrades[0].Upgrade.upgradeSaveString = "GlobalUpgradeTips", "save key 'GlobalUpgradeTips' empty or used twice" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_broken_reference_is_found(string what, Action<HighwayData> breakIt, string expected)
    {
        var data = HighwayData.LoadEmbedded();
        breakIt(data);
        // Only the data pass runs, so these faults must be found without building a scene. One
        // break may cause several lines; it is enough that one of them contains the expected text.
        var problems = DataProblems(data);
        Assert.True(problems.Any(line => line.Contains(expected)), what + ": " + string.Join("\n", problems));
    }

    /// <summary>
    /// Pairs the name of a move in the data with the MoveCamera field it fills. The problem line
    /// names the field, because SceneProblems finds the gap by looking for CameraFlight fields that
    /// are null.
    /// </summary>
    [Theory]
    [InlineData("TutorialPart4", "tutorialPart4Move")]
    [InlineData("TUTORIAL_UPGRADE_SECOND_STATION", "upgradeSecondStationMove")]
    public void A_camera_move_missing_from_the_data_is_found(string move, string field)
    {
        var data = HighwayData.LoadEmbedded();
        data.Tutorial.Moves.Remove(move);
        Assert.Contains($"camera move {field}: not in the data", SceneProblems(data));
    }

    [Fact]
    public void A_tutorial_point_missing_from_the_data_is_found()
    {
        var data = HighwayData.LoadEmbedded();
        // DataProblems checks only the points that are present, so a removed one shows up only as
        // a null point in the built scene.
        data.Tutorial.Points.Remove("pointUpgrade");
        Assert.Contains("tutorial point pointUpgrade: not in the data", SceneProblems(data));
    }

    [Theory]
    [InlineData("\"touchSpeed\"", "\"touchSped\"")]
    [InlineData("\"priceLevelMultiplicator\"", "\"priceFactor\"")]
    [InlineData("\"localTollCashLevelMultiplicator\"", "\"localTollCashLevelMultiplier\"")]
    public void A_misspelt_key_in_the_data_is_refused(string key, string misspelt)
    {
        var text = HighwayData.EmbeddedText();
        // Makes sure the key occurs in the text; otherwise Replace would change nothing and Parse
        // would have no error to find.
        Assert.Contains(key, text);
        var e = Assert.Throws<JsonException>(() => HighwayData.Parse(text.Replace(key, misspelt)));
        // The message must name the misspelt key, so whoever edits the data can find it; the
        // quotes belong to the JSON text and are trimmed off.
        Assert.Contains(misspelt.Trim('"'), e.Message);
    }

    // The serializer with the rules the data has always been read by: what the game's own reader
    // makes of the file must be the same, member for member.
    static readonly JsonSerializerOptions SerializerRules = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.Strict,
        IncludeFields = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() },
    };

    [Fact]
    public void The_data_reads_as_the_serializer_reads_it()
    {
        var text = HighwayData.EmbeddedText();
        var expected = JsonSerializer.Deserialize<HighwayData>(text, SerializerRules)!;
        // Copies the reading rules, IncludeFields among them, so public fields are compared as
        // well as properties. Indenting puts values on separate lines, which makes a difference
        // easier to find.
        var all = new JsonSerializerOptions(SerializerRules) { WriteIndented = true };
        Assert.Equal(JsonSerializer.Serialize(expected, all), JsonSerializer.Serialize(HighwayData.LoadEmbedded(), all));
        // Values that come only from the file, across its sections, so a default cannot pass for them.
        var d = HighwayData.LoadEmbedded();
        Assert.Equal(expected.Camera.Pitch, d.Camera.Pitch);
        Assert.Equal(expected.Themes.Select(t => t.Name), d.Themes.Select(t => t.Name));
        Assert.Equal(expected.TollsInformation.UnlockPriceBase, d.TollsInformation.UnlockPriceBase);
        Assert.Equal(expected.GlobalUpgrades[^1].Upgrade.upgradeValueType, d.GlobalUpgrades[^1].Upgrade.upgradeValueType);
        // The file's pitch must differ from the class default, or a reader that skipped the camera
        // section would pass the comparison above.
        Assert.NotEqual(new HighwayData.CameraData().Pitch, d.Camera.Pitch);
        Assert.NotEmpty(d.Props);
    }

    /// <summary>
    /// A null refusal marks text that must be accepted; otherwise it is a piece of the message
    /// expected from Parse.
    /// </summary>
    [Theory]
    // Comments and any case of a name are fine; the value comes through.
    [InlineData("{ /* a note */ \"pools\": { \"CARSPERMODEL\": 3 } }", null)]
    // A number written as text, a missing number, a trailing comma, text after the end: refused.
    [InlineData("{ \"pools\": { \"carsPerModel\": \"3\" } }", "Int32")]
    [InlineData("{ \"pools\": { \"carsPerModel\": null } }", "null")]
    [InlineData("{ \"pools\": { \"carsPerModel\": 3, } }", "")]
    [InlineData("{ \"pools\": { \"carsPerModel\": 3 } } {}", "")]
    public void The_reading_rules_hold(string json, string? refusal)
    {
        if (refusal == null)
        {
            Assert.Equal(3, HighwayData.Parse(json).Pools.CarsPerModel);
            // The serializer must give the same value, so the two readers cannot drift apart on
            // what they accept.
            Assert.Equal(3, JsonSerializer.Deserialize<HighwayData>(json, SerializerRules)!.Pools.CarsPerModel);
            return;
        }
        // ThrowsAny also takes exceptions derived from JsonException, where Throws would demand
        // the exact type.
        Assert.Contains(refusal, Assert.ThrowsAny<JsonException>(() => HighwayData.Parse(json)).Message);
        // The serializer must refuse the same text, though its wording is not compared.
        Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize<HighwayData>(json, SerializerRules));
    }
}

/// The links between the booths and the rest areas are made where the scene is built.
public class RestAreaLinkTests
{
    /// <summary>
    /// Rest area 1 stands between booths 5 and 6, and both must hold the very same object the rest
    /// area list holds, since Assert.Same compares references.
    /// </summary>
    [Fact]
    public void A_booth_behind_a_rest_area_that_lost_its_link_is_found()
    {
        var store = KeyValueStore.InMemory();
        store.SetInt(SaveKeys.Tutorial, 1);
        var session = new GameSession(store);
        session.Load();
        var booth = session.Refs.Booths.TollBoothes[6];
        // Checked first, so a missing link fails here and not as a mismatch in the comparison
        // below.
        Assert.NotNull(booth.restArea);
        Assert.Same(session.Refs.RestAreas.restAreas[1], booth.restArea);
        Assert.Same(booth.restArea, session.Refs.Booths.TollBoothes[5].RestAreaAfter);
    }
}
