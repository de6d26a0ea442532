using System.Numerics;
using System.Text.Json;
using TollLane.Game.Camera;
using TollLane.Game.Core;
using TollLane.Game.Scene;
using TollLane.Game.TollBooths;
using TollLane.Game.Tutorial;
using TollLane.Platform.Storage;

namespace TollLane.Tests.Scene;

/// The highway data holds together: every name it uses points at something that exists, and what the
/// scene builds from it finds everything it looks up.
public class SceneDataTests
{
    static readonly string[] PanelUpgradeSlots = { "speedCar", "trafficFlow", "tips" };

    /// One line per broken reference in the data alone.
    static List<string> DataProblems(HighwayData d)
    {
        var p = new List<string>();
        void Colour(string where, string hex)
        {
            if (!System.Text.RegularExpressions.Regex.IsMatch(hex, "^#[0-9a-fA-F]{6}$")) p.Add($"{where}: '{hex}' is no colour");
        }
        void Point(string where, float[]? v)
        {
            if (v == null || v.Length != 3) p.Add($"{where}: needs three numbers");
        }

        Colour("camera background", d.Camera.Background);
        Colour("car trail", d.Cars.TrailColor);
        if (d.Layout.BoothCount < 1) p.Add("layout: no booths");
        if (d.Layout.BoothsPerTheme < 1) p.Add("layout: booths per theme must be at least 1");
        if (d.Themes.Count == 0) p.Add("no themes");

        var themeNames = new HashSet<string>();
        foreach (var t in d.Themes)
        {
            if (!themeNames.Add(t.Name)) p.Add($"theme {t.Name}: named twice");
            if (!Enum.TryParse<ENVIRONMENT>(t.Name, out _)) p.Add($"theme {t.Name}: not a known environment");
            foreach (var (part, hex) in new[] { ("ground", t.Ground), ("body", t.Body), ("roof", t.Roof), ("accent", t.Accent) }) Colour($"theme {t.Name} {part}", hex);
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

        var areaIndices = new HashSet<int>();
        foreach (var r in d.RestAreas)
        {
            if (!areaIndices.Add(r.Index)) p.Add($"rest area {r.Index}: index used twice");
            if (!themeNames.Contains(r.Theme)) p.Add($"rest area {r.Index}: theme {r.Theme} does not exist");
            if (r.AfterBooth < 0 || r.AfterBooth >= d.Layout.BoothCount - 1) p.Add($"rest area {r.Index}: no booths on both sides of booth {r.AfterBooth}");
        }
        Colour("rest area parking", d.RestAreaSite.ParkingColor);
        Point("rest area diner", d.RestAreaSite.Diner.At);
        Point("rest area diner", d.RestAreaSite.Diner.Size);
        Point("rest area diner roof", d.RestAreaSite.DinerRoof.At);
        Point("rest area diner roof", d.RestAreaSite.DinerRoof.Size);
        Point("booth cash feedback point", d.Booth.CashFeedbackPoint);
        Point("booth upgrade camera offset", d.Booth.UpgradeCameraOffset);

        var keys = new HashSet<string>();
        var saveKeys = new HashSet<string>();
        foreach (var u in d.GlobalUpgrades)
        {
            if (!PanelUpgradeSlots.Contains(u.Key)) p.Add($"global upgrade {u.Key}: no such panel slot");
            if (!keys.Add(u.Key)) p.Add($"global upgrade {u.Key}: key used twice");
            if (u.Upgrade.upgradeSaveString.Length == 0 || !saveKeys.Add(u.Upgrade.upgradeSaveString)) p.Add($"global upgrade {u.Key}: save key '{u.Upgrade.upgradeSaveString}' empty or used twice");
        }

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
            if (point.Booth < 0 || point.Booth >= d.Layout.BoothCount) p.Add($"tutorial point {name}: booth {point.Booth} does not exist");
            Point("tutorial point " + name, point.At);
        }
        foreach (var key in TutorialHints.All)
            if (!tut.Hints.ContainsKey(key)) p.Add($"tutorial hint {key}: no text");
        foreach (var (name, steps) in tut.Moves)
            foreach (var s in steps)
                if (s.To != null) Point("camera move " + name, s.To);
        return p;
    }

    /// One line per thing the scene built from the data looked up and did not find.
    static List<string> SceneProblems(HighwayData d)
    {
        var p = new List<string>();
        var store = KeyValueStore.InMemory();
        store.SetInt(SaveKeys.Tutorial, 1);
        var session = new GameSession(store, data: d);
        session.Load();
        var r = session.Refs;
        var gm = r.GameManager;
        var slots = new[] { gm.speedCarUpgrade, gm.trafficFlowUpgrade, gm.tipsUpgrade };
        for (int i = 0; i < slots.Length; i++)
            if (slots[i] == null) p.Add($"panel slot {PanelUpgradeSlots[i]}: no upgrade");
        foreach (var u in gm._globalUpgrade)
            if (!slots.Contains(u)) p.Add($"global upgrade {u.upgradeSaveString}: on no panel slot");

        // Every flight the camera knows, the data must fly.
        foreach (var field in typeof(MoveCamera).GetFields().Where(f => f.FieldType == typeof(CameraMove)))
            if (field.GetValue(r.MoveCamera) == null) p.Add($"camera move {field.Name}: not in the data");
        var t = r.Tutorial;
        foreach (var (name, point) in new[] { ("point0", t.point0), ("point1", t.point1), ("point2", t.point2), ("point3", t.point3), ("pointUpgrade", t.pointUpgrade) })
            if (point == null) p.Add($"tutorial point {name}: not in the data");
        foreach (var b in r.Booths.TollBoothes)
            if (r.Vehicles.PoolsOf(b.environment).Count == 0) p.Add($"booth {b.TollIndex}: no car pool for {b.environment}");
        return p;
    }

    [Fact]
    public void The_highway_data_resolves_every_reference()
    {
        var data = HighwayData.LoadEmbedded();
        var problems = DataProblems(data);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        problems = SceneProblems(data);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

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
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_broken_reference_is_found(string what, Action<HighwayData> breakIt, string expected)
    {
        var data = HighwayData.LoadEmbedded();
        breakIt(data);
        var problems = DataProblems(data);
        Assert.True(problems.Any(line => line.Contains(expected)), what + ": " + string.Join("\n", problems));
    }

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
        Assert.Contains(key, text);
        var e = Assert.Throws<JsonException>(() => HighwayData.Parse(text.Replace(key, misspelt)));
        Assert.Contains(misspelt.Trim('"'), e.Message);
    }
}
