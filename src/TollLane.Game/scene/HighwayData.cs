using System.Globalization;
using TollLane.Game.TollBooths;
using TollLane.Game.Upgrades;
using TollLane.Platform.Rendering;

namespace TollLane.Game.Scene;

/// The highway's definition, read from the embedded data file.
public sealed partial class HighwayData
{
    public CameraData Camera { get; set; } = new();
    public LayoutData Layout { get; set; } = new();
    public RoadData Road { get; set; } = new();
    public List<RestAreaData> RestAreas { get; set; } = new();
    public List<ThemeData> Themes { get; set; } = new();
    public BoothData Booth { get; set; } = new();
    public RestAreaSiteData RestAreaSite { get; set; } = new();
    public RestAreaCarsData RestAreaCars { get; set; } = new();
    /// The three upgrades every rest area has: templates whose save key gets the area's index.
    public List<GlobalUpgradeData> RestAreaUpgrades { get; set; } = new();
    public PoolsData Pools { get; set; } = new();
    public TollsInformationData TollsInformation { get; set; } = new();
    public List<GlobalUpgradeData> GlobalUpgrades { get; set; } = new();
    public List<int> BuildingSteps { get; set; } = new();
    public CarsData Cars { get; set; } = new();
    public Dictionary<string, CarShapeData> CarModels { get; set; } = new();
    public SceneryData Scenery { get; set; } = new();
    /// Roadside props by name, each a few parts; themes scatter them on the High look.
    public Dictionary<string, List<PartData>> Props { get; set; } = new();
    public LooksData Looks { get; set; } = new();
    public TutorialData Tutorial { get; set; } = new();

    /// The first play-through: camera flights, where its arrows point and what its hints say.
    public sealed class TutorialData
    {
        /// Where a closed panel returns the camera to while the tutorial's first steps run.
        public float[] Home { get; set; } = { -5f, 12.9f, -14.5f };
        public float[] IntroStart { get; set; } = { 256f, 12.9f, -14.5f };
        public Dictionary<string, List<CameraMoveStepData>> Moves { get; set; } = new();
        public Dictionary<string, TutorialPointData> Points { get; set; } = new();
        public Dictionary<string, string> Hints { get; set; } = new();

        public string Hint(string key) => Hints.TryGetValue(key, out var h) ? h : "";
    }

    /// One step of a scripted camera flight: a pause, or a glide towards a target.
    public sealed class CameraMoveStepData
    {
        public float Wait { get; set; }
        public float? Size { get; set; }
        public float[]? To { get; set; }
        public float Divisor { get; set; } = 1f;
        public float Length { get; set; } = 1f;
    }

    /// A point beside a booth where the world arrow shows; roll turns the arrow about the view axis.
    public sealed class TutorialPointData
    {
        public int Booth { get; set; }
        public float[] At { get; set; } = { 0f, 0f, 0f };
        public float Roll { get; set; }
    }

    public static System.Numerics.Vector3 Vec(float[] v) => new(v[0], v[1], v[2]);

    /// A box of the scene: centre and size, local to its parent; the colour where the box has its own.
    public sealed class BoxData
    {
        public float[] At { get; set; } = { 0f, 0f, 0f };
        public float[] Size { get; set; } = { 1f, 1f, 1f };
        public string Color { get; set; } = "#ffffff";
    }

    /// Trees scattered on the grass, kept off the roads, booths and rest areas.
    public sealed class SceneryData
    {
        public int Trees { get; set; }
        public int Seed { get; set; }
        /// Gives up after this many tries per tree, so crowded land cannot loop for ever.
        public int AttemptsPerTree { get; set; } = 20;
        public float LeftForestX { get; set; }
        public float RightPastLastBooth { get; set; }
        public float ZMin { get; set; }
        public float ZSpan { get; set; }
        public float ScaleMin { get; set; } = 1f;
        public float ScaleSpan { get; set; }
        /// Tree parts at scale 1; a tree's scale multiplies their place and size.
        public BoxData Trunk { get; set; } = new();
        public BoxData Crown { get; set; } = new();
        public BoxData Top { get; set; } = new();
        /// Crown and top each pick one.
        public List<string> Greens { get; set; } = new();
        public ClearanceData Clearance { get; set; } = new();
    }

    /// Where no tree may stand: margins beyond a lane's half width, a booth's building, a rest area's lot.
    public sealed class ClearanceData
    {
        public float Road { get; set; }
        public float BoothX { get; set; }
        public float BoothZ { get; set; }
        /// Beyond half the rest-area gap in x; in z from the rest area's own z.
        public float RestAreaX { get; set; }
        public float RestAreaZMin { get; set; }
        public float RestAreaZMax { get; set; }
    }

    /// Where a booth's own markers sit, local to the booth.
    public sealed class BoothData
    {
        public float[] CashFeedbackPoint { get; set; } = { 0f, 0f, 0f };
        /// Added to the camera's play height and depth: the framing of the upgrade view.
        public float[] UpgradeCameraOffset { get; set; } = { 0f, 0f, 0f };
    }

    /// What every rest area is made of, and where it stands in its gap. Points are local to the rest area.
    public sealed class RestAreaSiteData
    {
        /// 0 at the booth before the gap, 1 at the booth after it.
        public float Along { get; set; } = 0.5f;
        public float Z { get; set; }
        /// The lot fills the gap but for this margin on each side.
        public float ParkingMargin { get; set; }
        public float ParkingY { get; set; }
        public float ParkingHeight { get; set; }
        public float ParkingDepth { get; set; }
        public string ParkingColor { get; set; } = "#ffffff";
        public string LineColor { get; set; } = "#ffffff";
        public string RoadColor { get; set; } = "#ffffff";
        /// Levels above the player's that a rest area asks for once its booth before is built.
        public int UnlockLevelOffset { get; set; } = 4;
        /// Added to the camera's play height and depth: the framing of the upgrade view.
        public float[] UpgradeCameraOffset { get; set; } = { 0f, 0f, 0f };
        /// How high above the building's foot its upgrade button floats.
        public float GearHeight { get; set; } = 8f;
        /// From the booth before's lane into the lot.
        public ArrivalData Arrival { get; set; } = new();
        /// Out of the lot and back onto the booth before's lane.
        public DepartureData Departure { get; set; } = new();
        public SlotsData Slots { get; set; } = new();
        /// The access roads between the lane and the lot.
        public List<BoxData> AccessRoads { get; set; } = new();
        public ChestData Chest { get; set; } = new();
        /// Capacity levels from which each parking-lot variant shows, and how many places each paints.
        public List<int> CapacityLevels { get; set; } = new();
        public List<int> LotSlots { get; set; } = new();
        /// Food-price levels from which each building tier shows.
        public List<int> FoodPriceLevels { get; set; } = new();
        /// "diner" or "station", by theme name.
        public Dictionary<string, string> BuildingKinds { get; set; } = new();
        /// The building's ground floor: its centre on the ground and its size; tiers grow from it.
        public BoxData Building { get; set; } = new();
    }

    public sealed class ArrivalData
    {
        public float[] RoadStart { get; set; } = { 0f, 0f, 0f };
        public float[] RoadEnd { get; set; } = { 0f, 0f, 0f };
        public float[] ParkingEntry { get; set; } = { 0f, 0f, 0f };
    }

    public sealed class DepartureData
    {
        public float[] ParkingEntry { get; set; } = { 0f, 0f, 0f };
        public float[] RoadEnd { get; set; } = { 0f, 0f, 0f };
        public float[] RoadStart { get; set; } = { 0f, 0f, 0f };
    }

    /// Parking places in a row: the first one's park point, the step to the next, and how far back
    /// from the park point a car turns in.
    public sealed class SlotsData
    {
        public float[] FirstPark { get; set; } = { 0f, 0f, 0f };
        public float[] Step { get; set; } = { 1f, 0f, 0f };
        public int Count { get; set; }
        public float EntryBack { get; set; }
    }

    public sealed class ChestData
    {
        public float[] At { get; set; } = { 0f, 0f, 0f };
        public float[] Size { get; set; } = { 1f, 1f, 1f };
        public string Color { get; set; } = "#ffffff";
        public string Lid { get; set; } = "#ffffff";
        /// Where the gauge floats above the chest.
        public float GaugeHeight { get; set; } = 3f;
    }

    /// The rest areas' own cars: models and paints, and how many of each a pool holds ready.
    public sealed class RestAreaCarsData
    {
        public int PerModel { get; set; } = 1;
        public List<CarData> Cars { get; set; } = new();
    }

    public sealed class PoolsData
    {
        public int CarsPerModel { get; set; } = 1;
        /// The most cars a road has at once, queued and driving off; each open road's theme keeps that many.
        public int CarsPerRoad { get; set; }
        public int CashFeedbackLabels { get; set; } = 1;
    }

    /// A car model's body: sizes in world units; hovering cars have no wheels.
    public sealed class CarShapeData
    {
        public float Length { get; set; }
        public float Width { get; set; }
        public float Body { get; set; }
        public float Cabin { get; set; }
        public float CabinLength { get; set; }
        public float CabinShift { get; set; }
        public float Wheel { get; set; }
        public bool Hover { get; set; }
        public string Extra { get; set; } = "";
    }

    public sealed class CameraData
    {
        public float X { get; set; }
        public float Y { get; set; }
        public float Z { get; set; }
        public float Pitch { get; set; }
        public float Yaw { get; set; }
        public float Size { get; set; }
        public string Background { get; set; } = "#7cc36a";
        public float PanSpeed { get; set; } = 1f;
        public float PanThreshold { get; set; } = 1f;
        public float GlideDamping { get; set; } = 3f;
        public float MinX { get; set; }
        /// Glide speed along the highway while an arrow key (or A/D) is held.
        public float KeyPanSpeed { get; set; } = 24f;
    }

    public sealed class LayoutData
    {
        public float BoothSpacing { get; set; }
        public float RestAreaGap { get; set; }
        public float LaneWidth { get; set; }
        public int BoothCount { get; set; }
        public int BoothsPerTheme { get; set; } = 2;
    }

    public sealed class RoadData
    {
        public float SpawnZ { get; set; }
        public float EndVehicleZ { get; set; }
        public float CashInZ { get; set; }
        public float DespawnZ { get; set; }
        public float StartZ { get; set; }
        public float EndZ { get; set; }
        /// How far behind the cash-in point the booth's touch volume reaches: over the longest waiting car.
        public float BoothTapDepth { get; set; } = 8f;
        /// The lane's speed factor right after a tap.
        public float TouchSpeed { get; set; } = 1f;
    }

    public sealed class RestAreaData
    {
        public int Index { get; set; }
        public int AfterBooth { get; set; }
        public string Theme { get; set; } = "BASE";
        /// Scales the food price and the upgrade prices, as the booths' tolls grow along the highway.
        public float Scale { get; set; } = 1f;
        /// This rest area's own level offset; the site's when absent. Later rest areas can ask more,
        /// since a player far along gains levels far faster.
        public int? UnlockLevelOffset { get; set; }
    }

    public sealed class ThemeData
    {
        public string Name { get; set; } = "";
        public string Title { get; set; } = "";
        public string Ground { get; set; } = "#ffffff";
        public string Body { get; set; } = "#ffffff";
        public string Roof { get; set; } = "#ffffff";
        public string Accent { get; set; } = "#ffffff";
        public List<CarData> Cars { get; set; } = new();
        /// The High look: what dresses this theme's booths (by building step), the props scattered on its
        /// ground, and the tones its ground is patched with.
        public List<PartData> BoothDecor { get; set; } = new();
        public List<string> Props { get; set; } = new();
        public List<string> Patches { get; set; } = new();
        /// How many props per booth this theme scatters, where not the looks' own figure.
        public int? PropsPerBooth { get; set; }
        /// Props put where the theme wants them (a grandstand, a billboard) before any are scattered.
        public List<SetPieceData> Sets { get; set; } = new();
        /// The High look's ground colour, where not the plain look's; and how far it reaches past the
        /// theme's outer booths' strips, left and right, over open land.
        public string? HighGround { get; set; }
        public float[] GroundReach { get; set; } = { 0f, 0f };
    }

    /// A prop placed by hand: its x from the theme's first booth (or its last, or its rest area's gap), and its z.
    public sealed class SetPieceData
    {
        public string Prop { get; set; } = "";
        public float[] At { get; set; } = { 0f, 0f };
        /// Its x from the middle of the gap the theme's rest area stands in, so it keeps to that open
        /// land however the booths are spread.
        public bool RestAreaGap { get; set; }
        /// Its x from the theme's last booth, for a theme whose land is the strips by its own booths: the
        /// strip before its last booth stays its own however many booths a theme has.
        public bool LastBooth { get; set; }
    }

    /// One primitive of a prop or a booth's dressing: centre and size local to its owner, a colour (a hex
    /// value, or "body", "roof" or "accent" for the theme's own), a shape, a turn in degrees about x, y
    /// and z, and for a booth the building steps it shows on.
    public sealed class PartData
    {
        public float[] At { get; set; } = { 0f, 0f, 0f };
        public float[] Size { get; set; } = { 1f, 1f, 1f };
        public string Color { get; set; } = "#ffffff";
        public string Shape { get; set; } = "box";
        public float[]? Rot { get; set; }
        public int From { get; set; }
        public int To { get; set; } = int.MaxValue;
        /// False for what should cast nothing: a light's glow, a camera's flash.
        public bool Shadow { get; set; } = true;
    }

    /// The High look's ground and road details, and how densely props are scattered.
    public sealed class LooksData
    {
        public int PropsPerBooth { get; set; }
        /// Props stand between these z, the stretch the camera sees.
        public float[] PropZ { get; set; } = { 0f, 0f };
        public int PropsLeftOfFirstBooth { get; set; }
        public int PatchesPerBooth { get; set; }
        /// Smallest and largest side of a ground patch.
        public float[] PatchSize { get; set; } = { 1f, 1f };
        /// Theme grounds fade into each other over this width, in this many strips.
        public float BlendWidth { get; set; }
        public string Kerb { get; set; } = "#ffffff";
        public string KerbLight { get; set; } = "#ffffff";
        /// The stretch of lane, around the booth, whose edges have red and white kerbs.
        public float KerbFrom { get; set; }
        public float KerbTo { get; set; }
        public float KerbStep { get; set; } = 1f;
        /// Worn wheel tracks and tar patches on the asphalt; the lane paint's worn tones.
        public string Wear { get; set; } = "#ffffff";
        public string Tar { get; set; } = "#ffffff";
        public string Asphalt { get; set; } = "#4a4f57";
        public List<string> PaintTones { get; set; } = new();
    }

    public sealed class CarData
    {
        public string Model { get; set; } = "sedan";
        public List<string> Colors { get; set; } = new();
    }

    public sealed class CarsData
    {
        /// How far ahead of the bumper the front marker sits; with the glide it sets the gap between standing cars.
        public float FaceAhead { get; set; } = 2f;
        public string TrailColor { get; set; } = "#ffffff";
    }

    /// One upgrade of the global panel: the key that places it, its row's texts, and the upgrade itself.
    public sealed class GlobalUpgradeData
    {
        public string Key { get; set; } = "";
        public string Prefix { get; set; } = "";
        public string Suffix { get; set; } = "";
        /// A rest area's value that grows with the area's place along the highway, as its prices do.
        public bool ScaleValue { get; set; }
        /// A template: each scene load plays with its own instance of it.
        public GlobalUpgrade Upgrade { get; set; } = new();
    }

    public static HighwayData LoadEmbedded()
    {
        using var stream = EmbeddedStream();
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return DataJson.Read<HighwayData>(bytes.AsSpan().StartsWith(Utf8Bom) ? bytes.AsSpan(Utf8Bom.Length) : bytes);
    }

    static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    public static HighwayData Parse(string json) => DataJson.Read<HighwayData>(System.Text.Encoding.UTF8.GetBytes(json));

    /// The embedded data as text, for tools and tests that change a value before loading it.
    public static string EmbeddedText()
    {
        using var reader = new StreamReader(EmbeddedStream());
        return reader.ReadToEnd();
    }

    static Stream EmbeddedStream() => typeof(HighwayData).Assembly.GetManifestResourceStream("TollLane.Game.scene.highway.json")
        ?? throw new InvalidOperationException("the highway data is missing from the game assembly");

    public static Rgba Color(string hex)
    {
        var s = hex.TrimStart('#');
        return Rgba.Hex(uint.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture));
    }

    /// World x of every booth: even spacing, with a wider gap where a rest area follows a booth.
    public float BoothX(int booth)
    {
        float x = booth * Layout.BoothSpacing;
        foreach (var r in RestAreas) if (r.AfterBooth < booth) x += Layout.RestAreaGap;
        return x;
    }

    public float RestAreaX(RestAreaData r) => BoothX(r.AfterBooth) + (Layout.BoothSpacing + Layout.RestAreaGap) * RestAreaSite.Along;

    /// The middle of the gap between lanes that holds the theme's rest area; null when it has none.
    public float? RestAreaGapMiddle(string theme)
    {
        var r = RestAreas.Find(a => a.Theme == theme);
        return r == null ? null : BoothX(r.AfterBooth) + (Layout.BoothSpacing + Layout.RestAreaGap) * 0.5f;
    }

    /// The last booth of the theme at the given place along the highway: the last theme takes any booths left over.
    public int LastBoothOfTheme(int theme) =>
        theme == Themes.Count - 1 ? Layout.BoothCount - 1 : Math.Min((theme + 1) * Layout.BoothsPerTheme, Layout.BoothCount) - 1;

    /// Themes follow each other along the highway, a few booths each; the last theme takes any booths left over.
    public int ThemeOfBooth(int booth) => Math.Min(booth / Layout.BoothsPerTheme, Themes.Count - 1);

    public ThemeData Theme(string name) => Themes.Find(t => t.Name == name)
        ?? throw new InvalidOperationException("the highway data has no theme " + name);

    public CarShapeData CarShape(string model) => CarModels.TryGetValue(model, out var shape) ? shape
        : throw new InvalidOperationException("the highway data has no car model " + model);
}
