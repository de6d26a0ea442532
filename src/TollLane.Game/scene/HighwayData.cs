using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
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
    public TollsInformationJson TollsInformation { get; set; } = new();
    public List<GlobalUpgradeData> GlobalUpgrades { get; set; } = new();
    public List<int> BuildingSteps { get; set; } = new();
    public CarsData Cars { get; set; } = new();
    public SceneryData Scenery { get; set; } = new();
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

    public sealed class SceneryData
    {
        public int Trees { get; set; }
        public int Seed { get; set; }
        public float LeftForestX { get; set; }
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
    }

    public sealed class LayoutData
    {
        public float BoothSpacing { get; set; }
        public float RestAreaGap { get; set; }
        public float LaneWidth { get; set; }
        public int BoothCount { get; set; }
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
    }

    public sealed class RestAreaData
    {
        public int Index { get; set; }
        public int AfterBooth { get; set; }
        public string Theme { get; set; } = "BASE";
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

    public sealed class TollsInformationJson
    {
        public float UnlockPriceBase { get; set; }
        public float UnlockPriceIDMultiplicator { get; set; }
        public float TollCashBase { get; set; }
        public float TollCashBaseMultiplicator { get; set; }
        public int LevelMax { get; set; }
        public float LocalTollCashInSpeedBase { get; set; }
        public float LocalTollCashInSpeedLevelMultiplicator { get; set; }
        public float LocalTollCashLevelMultiplicator { get; set; }
        public float LocalTollUpgradePriceLevelMultiplicator { get; set; }
    }

    public sealed class GlobalUpgradeData
    {
        public string Key { get; set; } = "";
        public string Name { get; set; } = "";
        public string Icon { get; set; } = "";
        public string SaveKey { get; set; } = "";
        public int LevelMax { get; set; }
        public bool UseBitInteger { get; set; }
        public string Type { get; set; } = "Addition";
        public float Addition { get; set; }
        public float Divide { get; set; }
        public float Multiplier { get; set; }
        public float Base { get; set; }
        public float PriceBase { get; set; } = 1f;
        public float PriceFactor { get; set; } = 2f;
        public string Prefix { get; set; } = "";
        public string Suffix { get; set; } = "";
    }

    static readonly JsonSerializerOptions options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        NumberHandling = JsonNumberHandling.Strict,
    };

    public static HighwayData LoadEmbedded()
    {
        using var stream = typeof(HighwayData).Assembly.GetManifestResourceStream("TollLane.Game.scene.highway.json")
            ?? throw new InvalidOperationException("the highway data is missing from the game assembly");
        return JsonSerializer.Deserialize<HighwayData>(stream, options)
            ?? throw new InvalidOperationException("the highway data is empty");
    }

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

    public float RestAreaX(RestAreaData r) => BoothX(r.AfterBooth) + (Layout.BoothSpacing + Layout.RestAreaGap) * 0.5f;

    /// Booths per theme: two each, in theme order.
    public int ThemeOfBooth(int booth) => Math.Min(booth / 2, Themes.Count - 1);
}
