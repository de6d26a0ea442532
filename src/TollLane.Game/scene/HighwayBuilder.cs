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
        pools.CashEarnFeedbackPools = CashEarnFeedback.MakePool(world, 12, pools.Transform);
        r.Touch = Shapes.Node(world, "TouchManager", managers.Transform, Vector3.Zero).AddComponent<TouchManager>();
        r.Tutorial = Shapes.Node(world, "TutorialManager", managers.Transform, Vector3.Zero).AddComponent<TutorialManager>();
        r.Vehicles = Shapes.Node(world, "VehicleManager", managers.Transform, Vector3.Zero).AddComponent<VehicleManager>();
        BuildPools(world, r);
        RewardsBuilder.Managers(world, Data, r, managers.Transform);

        ApplyTollsInformation(r.Booths.myTollsInformationData);
        BuildUpgrades(world, r);
        BuildCamera(world, r);
        BuildGround(world);
        BuildScenery(world);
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
            var env = Enum.Parse<ENVIRONMENT>(theme.Name);
            var list = env switch
            {
                ENVIRONMENT.RED_CARPET => r.Vehicles.redCarpetVehiclePools,
                ENVIRONMENT.SPACE => r.Vehicles.spaceVehiclePools,
                ENVIRONMENT.NY => r.Vehicles.newyorkVehiclePools,
                ENVIRONMENT.STATION => r.Vehicles.stationVehiclePools,
                ENVIRONMENT.BEACH => r.Vehicles.beachVehiclePools,
                ENVIRONMENT.FANTOME => r.Vehicles.fantomeVehiclePools,
                ENVIRONMENT.MONSTER => r.Vehicles.monsterVehiclePools,
                _ => r.Vehicles.baseVehiclePools,
            };
            foreach (var car in theme.Cars) list.Add(new ObjectPool(world, CarModels.Highway(Data, car, theme.Name), 6, holder));
        }
    }

    void ApplyTollsInformation(TollsInformationData d)
    {
        var j = Data.TollsInformation;
        d.unlockPriceBase = j.UnlockPriceBase;
        d.unlockPriceIDMultiplicator = j.UnlockPriceIDMultiplicator;
        d.tollCashBase = j.TollCashBase;
        d.tollCashBaseMultiplicator = j.TollCashBaseMultiplicator;
        d.levelMax = j.LevelMax;
        d.localTollCashInSpeedBase = j.LocalTollCashInSpeedBase;
        d.localTollCashInSpeedLevelMultiplicator = j.LocalTollCashInSpeedLevelMultiplicator;
        d.localTollCashLevelMultiplicator = j.LocalTollCashLevelMultiplicator;
        d.localTollUpgradePriceLevelMultiplicator = j.LocalTollUpgradePriceLevelMultiplicator;
    }

    void BuildUpgrades(World world, SceneRefs r)
    {
        foreach (var u in Data.GlobalUpgrades)
        {
            var up = new GlobalUpgrade
            {
                upgradeName = u.Name,
                upgradeIcon = u.Icon,
                upgradeSaveString = u.SaveKey,
                levelMax = u.LevelMax,
                useBitInteger = u.UseBitInteger,
                upgradeValueType = Enum.Parse<UpgradeValueType>(u.Type),
                additionAmount = u.Addition,
                divideFactor = u.Divide,
                multiplier = u.Multiplier,
                valueBaseValue = u.Base,
                priceBase = u.PriceBase,
                priceLevelMultiplicator = u.PriceFactor,
            };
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
        var body = go.AddComponent<Body2D>();
        body.FreezeY = true;
        body.LinearDamping = c.GlideDamping;
        r.MoveCamera = go.AddComponent<MoveCamera>();
        r.MoveCamera.speed = c.PanSpeed;
        r.MoveCamera.sensivity = c.PanThreshold;
        r.MoveCamera.minX = c.MinX;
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
        // Grass under everything, then a band per theme behind its two booths.
        Shapes.Box(world, "Grass", ground.Transform, new Vector3(last * 0.5f, -0.6f, 0f), new Vector3(last + 260f, 1f, 400f), HighwayData.Color(Data.Camera.Background));
        for (int t = 0; t < Data.Themes.Count; t++)
        {
            int first = t * 2;
            if (first >= Data.Layout.BoothCount) break;
            float x0 = Data.BoothX(first) - Data.Layout.BoothSpacing * 0.5f;
            float x1 = Data.BoothX(Math.Min(first + 1, Data.Layout.BoothCount - 1)) + Data.Layout.BoothSpacing * 0.5f;
            Shapes.Box(world, "ThemeGround" + t, ground.Transform, new Vector3((x0 + x1) * 0.5f, -0.1f, 0f),
                new Vector3(x1 - x0, 0.2f, road.EndZ - road.StartZ), HighwayData.Color(Data.Themes[t].Ground));
        }
    }

    // Trees and bushes on the grass: on the open land left of the first booth, behind the booths and
    // in the strips between lanes. A local seeded generator keeps the game's own random sequence untouched.
    void BuildScenery(World world)
    {
        var rng = new System.Random(Data.Scenery.Seed);
        var root = Shapes.Node(world, "Scenery", null, Vector3.Zero);
        root.Layer = 2;
        float lastX = Data.BoothX(Data.Layout.BoothCount - 1);
        var greens = new[] { Rgba.Hex(0x2e7d32), Rgba.Hex(0x388e3c), Rgba.Hex(0x43a047), Rgba.Hex(0x558b2f) };
        int placed = 0;
        for (int attempt = 0; placed < Data.Scenery.Trees && attempt < Data.Scenery.Trees * 20; attempt++)
        {
            float x = (float)(Data.Scenery.LeftForestX + rng.NextDouble() * (lastX + 40f - Data.Scenery.LeftForestX));
            float z = (float)(-70 + rng.NextDouble() * 110);
            if (OnRoadOrBuilding(x, z)) continue;
            float s = 0.8f + (float)rng.NextDouble() * 0.9f;
            var tree = Shapes.Node(world, "Tree", root.Transform, new Vector3(x, 0, z));
            Shapes.Box(world, "Trunk", tree.Transform, new Vector3(0, 0.8f * s, 0), new Vector3(0.5f * s, 1.6f * s, 0.5f * s), Rgba.Hex(0x6d4c41), MeshShape.Cylinder);
            Shapes.Box(world, "Crown", tree.Transform, new Vector3(0, 2.4f * s, 0), new Vector3(2.2f * s, 2.2f * s, 2.2f * s), greens[rng.Next(greens.Length)], MeshShape.Cylinder);
            Shapes.Box(world, "Top", tree.Transform, new Vector3(0, 3.7f * s, 0), new Vector3(1.4f * s, 0.9f * s, 1.4f * s), greens[rng.Next(greens.Length)], MeshShape.Cylinder);
            placed++;
        }
    }

    bool OnRoadOrBuilding(float x, float z)
    {
        float lane = Data.Layout.LaneWidth;
        for (int i = 0; i < Data.Layout.BoothCount; i++)
        {
            float bx = Data.BoothX(i);
            if (MathF.Abs(x - bx) < lane * 0.5f + 1.6f) return true;
            if (MathF.Abs(x - bx) < lane * 0.5f + 4.5f && MathF.Abs(z) < 4.5f) return true;
        }
        foreach (var r in Data.RestAreas)
            if (MathF.Abs(x - Data.RestAreaX(r)) < Data.Layout.RestAreaGap * 0.5f + 1f && z > -1f && z < 17f) return true;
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
        var go = Shapes.Node(world, "RestArea" + data.Index, null, new Vector3(Data.RestAreaX(data), 0f, 8f));
        var area = go.AddComponent<RestArea>();
        area.areaIndex = data.Index;
        area.afterTollIndex = data.AfterBooth;
        r.RestAreas.restAreas.Add(area);
        var theme = Data.Themes[(int)Enum.Parse<ENVIRONMENT>(data.Theme)];
        Shapes.Box(world, "Parking", go.Transform, new Vector3(0f, 0.03f, 0f), new Vector3(Data.Layout.RestAreaGap - 2f, 0.1f, 14f), Rgba.Hex(0x5d636b));
        Shapes.Box(world, "Diner", go.Transform, new Vector3(0f, 1.5f, 6f), new Vector3(8f, 3f, 3f), HighwayData.Color(theme.Body));
        Shapes.Box(world, "DinerRoof", go.Transform, new Vector3(0f, 3.2f, 6f), new Vector3(8.6f, 0.4f, 3.6f), HighwayData.Color(theme.Roof));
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
    /// Interface elements and touch volumes by their stable names, for scripts and tests.
    public readonly SceneNames Names = new();
}
