/*
 * Checks that the built scene follows HighwayData. Each theory row changes a freshly loaded copy
 * of the data, builds a session on it through Load, and then compares objects in the scene with
 * that same changed copy. The camera and upgrade tests go on to run the session, one by stepping
 * it through camera moves, the other by reloading it. Saved progress comes from an in-memory store
 * that has to be filled before the session is created.
 */
using System.Numerics;
using TollLane.Game.Core;
using TollLane.Game.Scene;
using TollLane.Game.TollBooths;
using TollLane.Game.Traffic;
using TollLane.Platform.Storage;

namespace TollLane.Tests.Scene;

/// A value changed in the highway data shows in the scene built from it: nothing the data gives is
/// also fixed in code.
public class SceneFromDataTests
{
    /// <summary>
    /// Seconds divides by this to get a step count, so it has to match the time that one session
    /// step advances.
    /// </summary>
    const float Step = 1f / 60f;

    /// <summary>
    /// The callback writes to the store before the session exists, so Load finds those values as if
    /// an earlier run had saved them.
    /// </summary>
    static GameSession Load(HighwayData data, Action<KeyValueStore>? before = null)
    {
        var store = KeyValueStore.InMemory();
        store.SetInt(SaveKeys.Tutorial, 1);
        before?.Invoke(store);
        var session = new GameSession(store, data: data);
        session.Load();
        return session;
    }

    static void Seconds(GameSession s, float seconds)
    {
        // Rounding matters because the float division can land just under a whole number, and a
        // plain cast would then drop a step. For 1.1 seconds this gives 66 steps, for 0.6 it gives
        // 36.
        for (int i = 0; i < (int)MathF.Round(seconds / Step); i++) s.Step();
    }

    /// <summary>
    /// Each row holds a label, a change to the data and a check on the scene. The check receives
    /// the changed data too, so expected positions can be computed from it. In the "cars per road"
    /// row, 5 cars for each of 2 roads shared by 2 models make 5 per pool, while themes without an
    /// open road keep CarsPerModel, 1. In the level offset row, area 1 has no value of its own and
    /// takes the site's 5, while area 2 keeps its own 9. A sedan 5 long has its back point at half
    /// that, -2.5.
    /// </summary>
    public static TheoryData<string, Action<HighwayData>, Action<GameSession, HighwayData>> Values => new()
    {
        { "road tap speed", d => d.Road.TouchSpeed = 3.25f,
            (s, d) => Assert.All(s.Refs.Booths.TollBoothes, b => Assert.Equal(3.25f, b.road!.touchSpeed)) },
        { "cars per pool", d => { d.Pools.CarsPerModel = 3; d.Pools.CarsPerRoad = 0; },
            (s, d) => Assert.All(Enum.GetValues<ENVIRONMENT>(), e => Assert.All(s.Refs.Vehicles.PoolsOf(e), p => Assert.Equal(3, p.Created))) },
        // Booths 0 to 3 are open: two roads of each of the first two themes, two models a theme.
        { "cars per road", d => { d.Pools.CarsPerModel = 1; d.Pools.CarsPerRoad = 5; },
            (s, d) => Assert.All(Enum.GetValues<ENVIRONMENT>(), e => Assert.All(s.Refs.Vehicles.PoolsOf(e),
                p => Assert.Equal(e is ENVIRONMENT.BASE or ENVIRONMENT.RED_CARPET ? 5 : 1, p.Created))) },
        { "cash labels", d => d.Pools.CashFeedbackLabels = 5,
            (s, d) => Assert.Equal(5, s.World.Singleton<TollLane.Game.UI.Pools>()!.CashEarnFeedbackPools!.Created) },
        { "cash feedback point", d => d.Booth.CashFeedbackPoint = new[] { 1f, 2f, 3f },
            (s, d) => Assert.Equal(new Vector3(1f, 2f, 3f), s.Refs.Booths.TollBoothes[4].cashEarnedFeedBackPoint!.LocalPosition) },
        { "upgrade framing", d => d.Booth.UpgradeCameraOffset = new[] { 0.5f, 1f, -3f },
            (s, d) => Assert.Equal(new Vector3(0.5f, d.Camera.Y + 1f, d.Camera.Z - 3f), s.Refs.Booths.TollBoothes[2].upgradeCamTransform!.LocalPosition) },
        { "booths per theme", d => d.Layout.BoothsPerTheme = 3,
            (s, d) => Assert.Equal(new[] { ENVIRONMENT.BASE, ENVIRONMENT.BASE, ENVIRONMENT.BASE, ENVIRONMENT.RED_CARPET },
                s.Refs.Booths.TollBoothes.Take(4).Select(b => b.environment)) },
        { "rest area site", d => { d.RestAreaSite.Z = 10f; d.RestAreaSite.Along = 0.25f; },
            (s, d) => Assert.Equal(new Vector3(d.BoothX(1) + (d.Layout.BoothSpacing + d.Layout.RestAreaGap) * 0.25f, 0f, 10f),
                s.Refs.RestAreas.restAreas[0].Transform.Position) },
        { "rest area level offsets", d => { d.RestAreaSite.UnlockLevelOffset = 5; d.RestAreas[2].UnlockLevelOffset = 9; d.RestAreas[1].UnlockLevelOffset = null; },
            (s, d) => Assert.Equal(new[] { 5, 9 }, new[] { s.Refs.RestAreas.restAreas[1].UnlockLevelOffset, s.Refs.RestAreas.restAreas[2].UnlockLevelOffset }) },
        { "car body", d => d.CarModels["sedan"].Length = 5f,
            (s, d) => Assert.Equal(-2.5f, s.Refs.Vehicles.baseVehiclePools[0].Get(null).GetComponent<Vehicle>()!.backPoint!.Transform.LocalPosition.Z) },
        { "set piece by a rest area", d => d.Layout.RestAreaGap = 20f,
            (s, d) => Assert.Equal((d.BoothX(5) + d.BoothX(6)) * 0.5f, s.World.Objects.Single(o => o.Name == "Prop launchpad").Transform.Position.X, 3) },
        { "set piece by a theme's last booth", d => d.Layout.BoothsPerTheme = 3,
            (s, d) => Assert.Equal(d.BoothX(11) + d.Themes[3].Sets.Single(p => p.Prop == "skyscrapers").At[0], s.World.Objects.Single(o => o.Name == "Prop skyscrapers").Transform.Position.X, 3) },
        { "tree count", d => d.Scenery.Trees = 7,
            (s, d) => Assert.Equal(7, s.World.Objects.Count(o => o.Name == "Tree")) },
    };

    /// <summary>
    /// Booths 0 to 3 are opened in the save for every row, because the expected pool sizes in "cars
    /// per road" depend on them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_changed_in_the_data_reaches_the_scene(string what, Action<HighwayData> change, Action<GameSession, HighwayData> check)
    {
        // The label plays no part in the check itself; it tells the rows apart in the test
        // results.
        Assert.NotEmpty(what);
        var data = HighwayData.LoadEmbedded();
        // The change has to come before Load, since the scene is built there. A new copy for each
        // row keeps one row's change out of the next.
        change(data);
        check(Load(data, s => { for (int i = 0; i < 4; i++) s.SetInt(SaveKeys.Toll(i), 1); }), data);
    }

    /// <summary>
    /// Follows the camera through three stages: the start, a trip to an upgrade panel and back, and
    /// a slide along the road. Height and depth must match the data after each one.
    /// </summary>
    [Fact]
    public void The_camera_plays_at_the_height_depth_and_size_of_the_data_and_panels_return_to_them()
    {
        var data = HighwayData.LoadEmbedded();
        data.Camera.Y = 30f;
        data.Camera.Z = -20f;
        data.Camera.Size = 12f;
        // The save supplies x 20 alone; height, depth and size have to come from the data set
        // above.
        var s = Load(data, st => { st.SetFloat(SaveKeys.CameraPos, 20f); st.SetInt(SaveKeys.Toll(0), 1); st.SetInt(SaveKeys.Toll(1), 1); });
        var cam = s.Refs.MoveCamera;
        var play = new Vector3(20f, 30f, -20f);
        Assert.Equal(play, cam.Transform.Position);
        Assert.Equal(12f, cam.Cam!.OrthographicSize);

        var booth = s.Refs.Booths.TollBoothes[1];
        cam.GoToUpgradeUI(booth.upgradeCamTransform!, 8f);
        // The size is compared exactly, so these 66 steps must outlast the whole zoom and not stop
        // just short of 8.
        Seconds(s, 1.1f);
        Assert.Equal(8f, cam.Cam.OrthographicSize);
        cam.LeaveUpgradeUI();
        Seconds(s, 0.6f);
        Assert.Equal(play, cam.Transform.Position);
        Assert.Equal(12f, cam.Cam.OrthographicSize);

        cam.GO_TO(40f);
        // The slide's length is not fixed here, so the loop ends when control returns and gives up
        // after 600 steps, about ten seconds of play.
        for (int i = 0; i < 600 && !cam.playerControl; i++) s.Step();
        Assert.True(cam.playerControl, "the slide to x 40 never gave control back");
        Assert.Equal(30f, cam.Transform.Position.Y);
        Assert.Equal(-20f, cam.Transform.Position.Z);
    }

    [Fact]
    public void Each_load_plays_with_its_own_upgrades_and_the_data_keeps_its_template()
    {
        var data = HighwayData.LoadEmbedded();
        // Single throws if the key is missing or listed twice, so the test cannot go on with the
        // wrong template.
        var template = data.GlobalUpgrades.Single(u => u.Key == "speedCar").Upgrade;
        var s = Load(data, st => st.SetFloat(SaveKeys.Cash, 1e6f));
        var first = s.Refs.GameManager.speedCarUpgrade!;
        first.Upgrade();
        Assert.Equal(1, first.UpgradeLevel);
        // The session must own a copy. If it raised the template itself, the level would leak into
        // every session built on this data.
        Assert.NotSame(template, first);
        Assert.Equal(0, template.UpgradeLevel);

        s.Reload();
        var second = s.Refs.GameManager.speedCarUpgrade!;
        Assert.NotSame(first, second);
        // The template still stands at 0, so level 1 on the new object can only have come from the
        // save.
        Assert.Equal(1, second.UpgradeLevel);
        // A second game on the same data starts from its own save.
        Assert.Equal(0, Load(data).Refs.GameManager.speedCarUpgrade!.UpgradeLevel);
    }
}
