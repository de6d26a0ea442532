/*
 * Checks that World.Roots, the list of objects without a parent, follows creation, reparenting,
 * destruction and reload. Its names are compared with a fixed list and with a scan of
 * World.Objects, so order counts as well as content.
 */
using TollLane.Platform.Scene;

namespace TollLane.Tests.Platform;

public class SceneRootsTests
{
    static string[] Names(World w) => w.Roots.Select(t => t.GameObject.Name).ToArray();

    /// The kept list always equals what a scan of every object finds, in scene order.
    static void AssertMatchesScan(World w) =>
        Assert.Equal(w.Objects.Where(o => o.Transform.Parent == null).Select(o => o.Name).ToArray(), Names(w));

    [Fact]
    public void Roots_follow_making_reparenting_and_destroying_in_scene_order()
    {
        var w = new World();
        var a = new GameObject(w, "A");
        var b = new GameObject(w, "B");
        var c = new GameObject(w, "C", b.Transform);
        var d = new GameObject(w, "D");
        Assert.Equal(new[] { "A", "B", "D" }, Names(w));

        c.Transform.SetParent(null);
        // C was made before D, so it returns to its place between B and D, not to the end.
        Assert.Equal(new[] { "A", "B", "C", "D" }, Names(w));
        AssertMatchesScan(w);

        a.Transform.SetParent(d.Transform);
        b.Transform.SetParent(d.Transform);
        Assert.Equal(new[] { "C", "D" }, Names(w));
        b.Transform.SetParent(a.Transform);
        Assert.Equal(new[] { "C", "D" }, Names(w));
        AssertMatchesScan(w);

        // B sits under A by now and goes with it, which leaves only D.
        w.Destroy(c);
        w.Destroy(a);
        w.Step(1 / 60f);
        Assert.Equal(new[] { "D" }, Names(w));
        AssertMatchesScan(w);
    }

    [Fact]
    public void A_reload_keeps_only_the_roots_kept_across_it()
    {
        var w = new World();
        w.Load(world =>
        {
            new GameObject(world, "Ground");
            new GameObject(world, "Booth", new GameObject(world, "Highway").Transform);
        });
        var kept = new GameObject(w, "Music") { KeepOnReload = true };
        w.Reload();
        // Music comes first because it outlives the reload; Booth is Highway's child and so no
        // root.
        Assert.Equal(new[] { "Music", "Ground", "Highway" }, Names(w));
        AssertMatchesScan(w);
    }
}
