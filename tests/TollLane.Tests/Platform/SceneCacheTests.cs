/*
 * Checks that two kept lists stay equal to the live scene: the interface layers held by
 * UILayerList and the collider volumes that World.Physics casts rays against. The layer tests
 * change the scene, call Collect and compare the root names in order, using Walks to see whether
 * the scene was searched again. The ray test changes activity, layers and object lifetimes between
 * casts and checks which collider is hit.
 */
using System.Numerics;
using TollLane.Platform.Physics;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Tests.Platform;

/// The interface layers and the ray cast volumes are kept rather than searched for, and stay exact.
public class SceneCacheTests
{
    static string Names(UILayerList l) => string.Join(" ", Enumerable.Range(0, l.Count).Select(i => l[i].Root.Name));

    [Fact]
    public void World_objects_coming_and_going_leave_the_layers_alone()
    {
        var w = new World();
        GameObject car = null!;
        w.Load(world =>
        {
            new GameObject(world, "hud").AddComponent<Canvas>();
            car = new GameObject(world, "car");
            car.AddComponent<BoxCollider>();
        });
        var layers = new UILayerList();
        layers.Collect(w);
        for (int i = 0; i < 20; i++)
        {
            // Even passes switch the car off and odd ones on. It carries no canvas, so 21 calls to
            // Collect still need just the first walk.
            car.SetActive(i % 2 == 1);
            w.Step(1 / 60f);
            layers.Collect(w);
        }
        Assert.Equal(1, layers.Walks);
        Assert.Equal("hud", Names(layers));
    }

    [Fact]
    public void Layers_are_walked_again_only_after_the_scene_changed_and_follow_every_kind_of_change()
    {
        var w = new World();
        Canvas a = null!, b = null!;
        w.Load(world =>
        {
            a = new GameObject(world, "a").AddComponent<Canvas>();
            b = new GameObject(world, "b").AddComponent<Canvas>();
            a.SortingOrder = 1;
        });
        var layers = new UILayerList();
        layers.Collect(w);
        Assert.Equal("b a", Names(layers));
        for (int i = 0; i < 10; i++) { w.Step(1 / 60f); layers.Collect(w); }
        Assert.Equal(1, layers.Walks);

        // The rows run in turn on one scene and build on each other, so their order matters: b's
        // order of 2 from the first row still places it after a in the later ones. A canvas nested
        // under another drops out as a layer of its own.
        var cases = new (string change, Action act, string expected)[]
        {
            ("order", () => b.SortingOrder = 2, "a b"),
            ("off", () => a.GameObject.SetActive(false), "b"),
            ("on", () => a.GameObject.SetActive(true), "a b"),
            ("disabled", () => b.Enabled = false, "a"),
            ("enabled", () => b.Enabled = true, "a b"),
            ("nested", () => b.Transform.SetParent(a.Transform), "a"),
            ("unnested", () => b.Transform.SetParent(null), "a b"),
            ("new", () => new GameObject(w, "c").AddComponent<Canvas>().SortingOrder = 9, "a b c"),
            ("destroyed", () => { w.Destroy(a.GameObject); w.Step(1 / 60f); }, "b c"),
        };
        foreach (var (change, act, expected) in cases)
        {
            act();
            layers.Collect(w);
            Assert.True(expected == Names(layers), change + ": " + Names(layers));
        }
    }

    static BoxCollider Volume(World w, string name, float z)
    {
        var go = new GameObject(w, name);
        go.Transform.Position = new Vector3(0, 0, z);
        return go.AddComponent<BoxCollider>();
    }

    [Fact]
    public void Ray_casts_read_the_live_volumes_only_and_break_ties_in_scene_order()
    {
        var w = new World();
        GameObject early = null!;
        w.Load(world => { early = new GameObject(world, "early"); Volume(world, "far", 10); });
        var ray = new Ray(new Vector3(0, 0, -20), Vector3.UnitZ);
        Assert.True(w.Physics.Raycast(ray, out var hit));
        Assert.Equal("far", hit.Collider.GameObject.Name);

        // Added after the load and cast against without a step, so a new volume must count at
        // once. From z = -20 the box at 0 is met before the one at 10.
        var near = Volume(w, "near", 0);
        Assert.True(w.Physics.Raycast(ray, out hit));
        Assert.Same(near, hit.Collider);
        // Same place: the later object in the scene wins, as a walk of the scene found them, though the
        // earlier object's volume was attached last.
        var earlyBox = early.AddComponent<BoxCollider>();
        Assert.True(w.Physics.Raycast(ray, out hit));
        Assert.Same(near, hit.Collider);
        near.GameObject.SetActive(false);
        // Tuple items are evaluated left to right, so the cast fills hit before its collider is
        // read.
        Assert.Same(earlyBox, (w.Physics.Raycast(ray, out hit), hit.Collider).Item2);
        near.GameObject.SetActive(true);

        early.SetActive(false);
        Assert.Same(near, (w.Physics.Raycast(ray, out hit), hit.Collider).Item2);
        near.Enabled = false;
        Assert.Equal("far", (w.Physics.Raycast(ray, out hit), hit.Collider).Item2.GameObject.Name);
        near.Enabled = true;
        near.GameObject.Layer = PhysicsQueries.IgnoreRaycastLayer;
        Assert.Equal("far", (w.Physics.Raycast(ray, out hit), hit.Collider).Item2.GameObject.Name);

        // All three volumes count here, though early is inactive and near is on the ignored layer:
        // the count is not limited to what a ray can hit.
        Assert.Equal(3, w.Physics.VolumeCount);
        w.Destroy(near.GameObject);
        w.Destroy(early);
        w.Step(1 / 60f);
        Assert.Equal(1, w.Physics.VolumeCount);
        // The rebuilt scene attaches only far, so a leftover from the old one would give 2.
        w.Reload();
        Assert.Equal(1, w.Physics.VolumeCount);
    }
}
