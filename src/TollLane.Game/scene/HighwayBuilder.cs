using System.Numerics;
using TollLane.Game.Core;
using TollLane.Game.Progression;
using TollLane.Game.RestAreas;
using TollLane.Game.Rewards;
using TollLane.Game.TollBooths;
using TollLane.Game.Upgrades;
using TollLane.Game.Traffic;
using TollLane.Game.UI;
using TollLane.Game.Tutorial;
using TollLane.Platform.Pooling;
using TollLane.Game.Camera;
using TollLane.Platform.Physics;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;

namespace TollLane.Game.Scene;

/// Makes the highway scene from its data. Each load builds fresh objects; the refs point at them.
public sealed class HighwayBuilder
{
    public readonly HighwayData Data;
    public SceneRefs Refs { get; private set; } = new();

    public HighwayBuilder(HighwayData? data = null) { Data = data ?? HighwayData.LoadEmbedded(); }

    public void Build(World world)
    {
        Refs = new SceneRefs();
        var r = Refs;
        var managers = Shapes.Node(world, "Managers", null, Vector3.Zero);
        r.GameManager = Shapes.Node(world, "GameManager", managers.Transform, Vector3.Zero).AddComponent<GameManager>();
        r.GameManager.GameObject.AddComponent<QualityManager>();
        // First, so every builder can hand it the detail that only one look shows.
        r.Graphics = Shapes.Node(world, "GraphicsSettings", managers.Transform, Vector3.Zero).AddComponent<GraphicsSettings>();
        r.Wallet = Shapes.Node(world, "CurrencyManager", managers.Transform, Vector3.Zero).AddComponent<CurrencyManager>();
        r.Booths = Shapes.Node(world, "TollBoothManager", managers.Transform, Vector3.Zero).AddComponent<TollBoothManager>();
        r.Prestige = Shapes.Node(world, "PrestigeManager", managers.Transform, Vector3.Zero).AddComponent<PrestigeManager>();
        r.Experience = Shapes.Node(world, "ExperienceManager", managers.Transform, Vector3.Zero).AddComponent<ExperienceManager>();
        r.RestAreas = Shapes.Node(world, "RestAreaManager", managers.Transform, Vector3.Zero).AddComponent<RestAreaManager>();
        r.Inactivity = Shapes.Node(world, "Inactivity", managers.Transform, Vector3.Zero).AddComponent<Inactivity>();
        Shapes.Node(world, "LevelManager", managers.Transform, Vector3.Zero).AddComponent<LevelManager>();
        r.Bonus = Shapes.Node(world, "BonusManager", managers.Transform, Vector3.Zero).AddComponent<BonusManager>();
        r.Sounds = Shapes.Node(world, "SoundManager", managers.Transform, Vector3.Zero).AddComponent<SoundManager>();
        SoundBank.Fill(world, r.Sounds);
        r.Feedback = Shapes.Node(world, "FeedbackManager", managers.Transform, Vector3.Zero).AddComponent<FeedbackManager>();
        var pools = Shapes.Node(world, "Pools", managers.Transform, Vector3.Zero).AddComponent<Pools>();
        pools.CashEarnFeedbackPools = CashEarnFeedback.MakePool(world, Data.Pools.CashFeedbackLabels, pools.Transform);
        r.Touch = Shapes.Node(world, "TouchManager", managers.Transform, Vector3.Zero).AddComponent<TouchManager>();
        r.Tutorial = Shapes.Node(world, "TutorialManager", managers.Transform, Vector3.Zero).AddComponent<TutorialManager>();
        r.Vehicles = Shapes.Node(world, "VehicleManager", managers.Transform, Vector3.Zero).AddComponent<VehicleManager>();
        BuildPools(world, r);
        r.Vehicles.ambulancesMesh = AmbulanceBuilder.Template(Data, r);
        r.Vehicles.ambulanceFrequency = Data.Ambulance.Frequency;
        r.Vehicles.carsPerRoad = Data.Pools.CarsPerRoad;
        RewardsBuilder.Managers(world, Data, r, managers.Transform);
        RatingBuilder.Build(world, Data, () => Refs, managers.Transform);

        r.Booths.myTollsInformationData = Data.TollsInformation;
        BuildUpgrades(world, r);
        BuildCamera(world, r);
        BuildGround(world);
        BuildScenery(world);
        r.Graphics.highOnly.Add(ThemeLooks.Scenery(world, this));
        for (int i = 0; i < Data.Layout.BoothCount; i++) BuildBooth(world, r, i);
        foreach (var area in Data.RestAreas) BuildRestArea(world, r, area);
        HudBuilder.Build(world, this, r);
        TutorialBuilder.Build(world, this, r);
    }

    void BuildPools(World world, SceneRefs r)
    {
        var holder = r.Vehicles.Transform;
        foreach (var theme in Data.Themes)
        {
            var list = r.Vehicles.PoolsOf(Enum.Parse<ENVIRONMENT>(theme.Name));
            foreach (var car in theme.Cars) list.Add(new ObjectPool(world, CarModels.Highway(Data, car, theme.Name), Data.Pools.CarsPerModel, holder));
        }
        foreach (var car in Data.RestAreaCars.Cars)
            r.Vehicles.restAreaVehiclePools.Add(new ObjectPool(world, CarModels.Highway(Data, car, "RestArea"), Data.RestAreaCars.PerModel, holder));
    }

    void BuildUpgrades(World world, SceneRefs r)
    {
        foreach (var u in Data.GlobalUpgrades)
        {
            var up = u.Upgrade.Instantiate();
            up.Bind(world);
            r.GameManager._globalUpgrade.Add(up);
            switch (u.Key)
            {
                case "speedCar": r.GameManager.speedCarUpgrade = up; break;
                case "trafficFlow": r.GameManager.trafficFlowUpgrade = up; break;
                case "tips": r.GameManager.tipsUpgrade = up; break;
            }
        }
    }

    void BuildCamera(World world, SceneRefs r)
    {
        var c = Data.Camera;
        var go = Shapes.Node(world, "Main Camera", null, new Vector3(c.X, c.Y, c.Z));
        go.Tag = "MainCamera";
        go.Transform.LocalRotation = CameraRotation();
        r.Camera = go.AddComponent<OrthographicCamera>();
        r.Camera.OrthographicSize = c.Size;
        r.Camera.Background = HighwayData.Color(c.Background);
        // Presses on objects in the world (a rest area's chest) go through this camera.
        TollLane.Platform.UI.EventSystem.Of(world).WorldCamera = r.Camera;
        var body = go.AddComponent<Body2D>();
        body.FreezeY = true;
        body.LinearDamping = c.GlideDamping;
        r.MoveCamera = go.AddComponent<MoveCamera>();
        r.MoveCamera.speed = c.PanSpeed;
        r.MoveCamera.sensivity = c.PanThreshold;
        r.MoveCamera.minX = c.MinX;
        r.MoveCamera.keyPanSpeed = c.KeyPanSpeed;
        r.MoveCamera.playHeight = c.Y;
        r.MoveCamera.playDepth = c.Z;
        r.MoveCamera.playSize = c.Size;
    }

    /// Pitch down, then a yaw so the lanes run up the screen at a slight angle.
    public Quaternion CameraRotation()
    {
        var c = Data.Camera;
        return Quaternion.CreateFromYawPitchRoll(c.Yaw * MathF.PI / 180f, c.Pitch * MathF.PI / 180f, 0f);
    }

    void BuildGround(World world)
    {
        var road = Data.Road;
        float last = Data.BoothX(Data.Layout.BoothCount - 1);
        var ground = Shapes.Node(world, "Ground", null, Vector3.Zero);
        ground.Layer = 2;
        // Low: grass under everything, then a band per theme behind its booths.
        var plain = Shapes.Node(world, "PlainGround", ground.Transform, Vector3.Zero);
        Refs.Graphics.lowOnly.Add(plain);
        float grassLeft = last * 0.5f - (last + 260f) * 0.5f, grassRight = last * 0.5f + (last + 260f) * 0.5f;
        const float grassDepth = 400f;
        Shapes.Box(world, "Grass", plain.Transform, new Vector3(last * 0.5f, -0.6f, 0f), new Vector3(last + 260f, 1f, grassDepth), HighwayData.Color(Data.Camera.Background));
        var areas = new List<GroundBands.Area>();
        int perTheme = Data.Layout.BoothsPerTheme;
        for (int t = 0; t < Data.Themes.Count; t++)
        {
            int first = t * perTheme;
            if (first >= Data.Layout.BoothCount) break;
            float x0 = Data.BoothX(first) - Data.Layout.BoothSpacing * 0.5f;
            float x1 = Data.BoothX(Math.Min(first + perTheme - 1, Data.Layout.BoothCount - 1)) + Data.Layout.BoothSpacing * 0.5f;
            var color = HighwayData.Color(Data.Themes[t].Ground);
            Shapes.Box(world, "ThemeGround" + t, plain.Transform, new Vector3((x0 + x1) * 0.5f, -0.1f, 0f),
                new Vector3(x1 - x0, 0.2f, road.EndZ - road.StartZ), color);
            // High's ground may be a theme's own colour and reach out over the open land beside it.
            var theme = Data.Themes[t];
            var high = theme.HighGround is string h ? HighwayData.Color(h) : color;
            float reach0 = x0 - theme.GroundReach[0], reach1 = x1 + theme.GroundReach[1];
            if (areas.Count > 0) reach0 = MathF.Max(reach0, areas[^1].X1);
            areas.Add(new GroundBands.Area(reach0, reach1, high));
        }
        for (int i = 0; i + 1 < areas.Count; i++)
            if (areas[i].X1 > areas[i + 1].X0) areas[i] = areas[i] with { X1 = areas[i + 1].X0 };

        // High: the same grounds side by side, fading into each other, and none under the lanes' asphalt,
        // so each pixel of ground is drawn once. Beyond the lanes' ends the bands run whole.
        var bands = Shapes.Node(world, "GroundBands", ground.Transform, Vector3.Zero);
        Refs.Graphics.highOnly.Add(bands);
        var lanes = new List<(float, float)>();
        float half = Data.Layout.LaneWidth * 0.5f;
        for (int i = 0; i < Data.Layout.BoothCount; i++) lanes.Add((Data.BoothX(i) - half, Data.BoothX(i) + half));
        var background = HighwayData.Color(Data.Camera.Background);
        float blend = Data.Looks.BlendWidth;
        Bands(GroundBands.Layout(areas, background, grassLeft, grassRight, blend, lanes), road.StartZ, road.EndZ);
        var whole = GroundBands.Layout(areas, background, grassLeft, grassRight, blend, Array.Empty<(float, float)>());
        Bands(whole, -grassDepth * 0.5f, road.StartZ);
        Bands(whole, road.EndZ, grassDepth * 0.5f);

        void Bands(List<GroundBands.Band> list, float z0, float z1)
        {
            foreach (var b in list)
            {
                var mesh = Shapes.Box(world, "Band", bands.Transform, new Vector3((b.X0 + b.X1) * 0.5f, -0.002f, (z0 + z1) * 0.5f),
                    new Vector3(b.X1 - b.X0, 0.004f, z1 - z0), b.Left);
                if (b.Right != b.Left) mesh.RampTo = b.Right;
            }
        }
    }

    // Trees on the grass: on the open land left of the first booth, behind the booths and in the strips
    // between lanes. A local seeded generator keeps the game's own random sequence untouched.
    void BuildScenery(World world)
    {
        var sc = Data.Scenery;
        var rng = new System.Random(sc.Seed);
        var root = Shapes.Node(world, "Scenery", null, Vector3.Zero);
        root.Layer = 2;
        // The themes' own props stand in for these trees on the High look.
        Refs.Graphics.lowOnly.Add(root);
        float lastX = Data.BoothX(Data.Layout.BoothCount - 1);
        var greens = sc.Greens.Select(HighwayData.Color).ToArray();
        var trunkColor = HighwayData.Color(sc.Trunk.Color);
        var trunkAt = HighwayData.Vec(sc.Trunk.At);
        var trunkSize = HighwayData.Vec(sc.Trunk.Size);
        var crownAt = HighwayData.Vec(sc.Crown.At);
        var crownSize = HighwayData.Vec(sc.Crown.Size);
        var topAt = HighwayData.Vec(sc.Top.At);
        var topSize = HighwayData.Vec(sc.Top.Size);
        int placed = 0;
        for (int attempt = 0; placed < sc.Trees && attempt < sc.Trees * sc.AttemptsPerTree; attempt++)
        {
            float x = (float)(sc.LeftForestX + rng.NextDouble() * (lastX + sc.RightPastLastBooth - sc.LeftForestX));
            float z = (float)(sc.ZMin + rng.NextDouble() * sc.ZSpan);
            if (OnRoadOrBuilding(x, z)) continue;
            float s = sc.ScaleMin + (float)rng.NextDouble() * sc.ScaleSpan;
            var tree = Shapes.Node(world, "Tree", root.Transform, new Vector3(x, 0, z));
            Shapes.Box(world, "Trunk", tree.Transform, trunkAt * s, trunkSize * s, trunkColor, MeshShape.Cylinder);
            Shapes.Box(world, "Crown", tree.Transform, crownAt * s, crownSize * s, greens[rng.Next(greens.Length)], MeshShape.Cylinder);
            Shapes.Box(world, "Top", tree.Transform, topAt * s, topSize * s, greens[rng.Next(greens.Length)], MeshShape.Cylinder);
            placed++;
        }
    }

    /// Whether a footprint of the given half sizes at (x, z) would touch a road, a booth or a rest area.
    public bool Blocked(float x, float z, Vector2 half)
    {
        if (OnRoadOrBuilding(x, z)) return true;
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
                if (OnRoadOrBuilding(x + sx * half.X, z + sz * half.Y)) return true;
        return OnRoadOrBuilding(x - half.X, z) || OnRoadOrBuilding(x + half.X, z);
    }

    /// Whether anything of a prop of the given half extent at (x, z), a crown high up included, would hang
    /// over a lane's asphalt, a booth or a rest area: tall things there hide the cars and the buildings.
    public bool Overhangs(float x, float z, Vector2 half) => Near(x, z, half, 0f);

    bool OnRoadOrBuilding(float x, float z) => Near(x, z, Vector2.Zero, Data.Scenery.Clearance.Road);

    // Whether a box of the given half size at (x, z) reaches within roadMargin of a lane, or into the
    // ground kept clear around a booth or a rest area.
    bool Near(float x, float z, Vector2 half, float roadMargin)
    {
        float lane = Data.Layout.LaneWidth;
        var clear = Data.Scenery.Clearance;
        for (int i = 0; i < Data.Layout.BoothCount; i++)
        {
            float dx = MathF.Abs(x - Data.BoothX(i));
            if (dx < lane * 0.5f + roadMargin + half.X) return true;
            if (dx < lane * 0.5f + clear.BoothX + half.X && MathF.Abs(z) < clear.BoothZ + half.Y) return true;
        }
        float restZ = Data.RestAreaSite.Z;
        foreach (var r in Data.RestAreas)
            if (MathF.Abs(x - Data.RestAreaX(r)) < Data.Layout.RestAreaGap * 0.5f + clear.RestAreaX + half.X
                && z + half.Y > restZ + clear.RestAreaZMin && z - half.Y < restZ + clear.RestAreaZMax) return true;
        return false;
    }

    void BuildBooth(World world, SceneRefs r, int index)
    {
        var booth = BoothBuilder.Build(world, this, index);
        r.Booths.tollBoothes.Add(booth);
        r.BoothObjects.Add(booth.GameObject);
    }

    void BuildRestArea(World world, SceneRefs r, HighwayData.RestAreaData data)
    {
        var area = RestAreaBuilder.Build(world, this, data);
        foreach (var u in Data.RestAreaUpgrades)
        {
            var up = RestAreaUpgrade(u, data);
            up.Bind(world);
            switch (u.Key)
            {
                case "foodPrice": area.foodPriceUpgrade = up; break;
                case "capacity": area.capacityUpgrade = up; break;
                case "attract": area.attractUpgrade = up; break;
            }
        }
        r.RestAreas.restAreas.Add(area);
    }

    public static string RestAreaUpgradeKey(HighwayData.GlobalUpgradeData template, HighwayData.RestAreaData area) =>
        template.Upgrade.upgradeSaveString + area.Index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// A rest area's own copy of an upgrade template: its save key ends in the area's index, and the
    /// food price and every price grow with the area's place along the highway.
    public static GlobalUpgrade RestAreaUpgrade(HighwayData.GlobalUpgradeData template, HighwayData.RestAreaData area)
    {
        var up = template.Upgrade.Instantiate();
        up.upgradeSaveString = RestAreaUpgradeKey(template, area);
        up.priceBase *= area.Scale;
        if (template.ScaleValue) up.valueBaseValue *= area.Scale;
        return up;
    }
}

/// What a load of the highway made, for the host and the tests.
public sealed class SceneRefs
{
    public GameManager GameManager = null!;
    public CurrencyManager Wallet = null!;
    public TollBoothManager Booths = null!;
    public PrestigeManager Prestige = null!;
    public ExperienceManager Experience = null!;
    public RestAreaManager RestAreas = null!;
    public Inactivity Inactivity = null!;
    public OrthographicCamera Camera = null!;
    public BonusManager Bonus = null!;
    public TollLane.Game.Services.AdsManager Ads = null!;
    public WelcomeBackCanvas WelcomeBack = null!;
    public AmbulancePanel AmbulancePanel = null!;
    public DiamondWallet Diamonds = null!;
    public ShopManager Shop = null!;
    public SoundManager Sounds = null!;
    public FeedbackManager Feedback = null!;
    public TouchManager Touch = null!;
    public MoveCamera MoveCamera = null!;
    public TutorialManager Tutorial = null!;
    public TutorialHint TutorialHint = null!;
    public VehicleManager Vehicles = null!;
    public TollLane.Platform.UI.Canvas Hud = null!;
    public HudLayout HudLayout = null!;
    public TollLane.Game.Progression.NextGoal NextGoal = null!;
    public TollLane.Platform.UI.UIText CashText = null!;
    public TollLane.Platform.UI.RectTransform GlobalPanel = null!;
    public GameObject GlobalPanelBody = null!;
    public readonly List<GameObject> BoothObjects = new();
    public readonly List<GlobalUpgradeButton> UpgradeRows = new();
    public ButtonAnimations PressAnimation = null!;
    public ButtonAnimations BreatheAnimation = null!;
    public LevelHeaderButton Header = null!;
    public LevelUpPanel LevelUpPanel = null!;
    public UIBehaviourBase OptionsPanel = null!;
    public OptionManager Options = null!;
    public TollLane.Game.Achievements.AchievementsPanel Achievements = null!;
    public GraphicsSettings Graphics = null!;
    /// Interface elements and touch volumes by their stable names, for scripts and tests.
    public readonly SceneNames Names = new();
}
