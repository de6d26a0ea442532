/*
 * Tests how StaticBatchPlanner gathers still meshes into batches, drops them when they change and
 * rebuilds what it must. Most tests drive the nested Frames class, whose Step plays a frame in a
 * fixed order: BeginFrame, a walk that reports the shown meshes to Observe, then Rebuild for the
 * batches that ask for it. Meshes that Observe turns down go to Sent, and the frame ends by
 * checking Sent and the batches against the world. The allocation test calls the planner directly,
 * since that check would allocate.
 */
using System.Numerics;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;

namespace TollLane.Tests.Platform;

[Collection(AllocationCollection.Name)]
public class StaticBatchPlannerTests
{
    static readonly Vector3 View = Vector3.Normalize(new Vector3(0f, -1f, 1f));
    static readonly Rgba Grey = new(120, 120, 120);

    /// Walks the scene the way the window does and plays the planner's rebuilds, keeping what each
    /// frame drew and how.
    sealed class Frames
    {
        public readonly World World = new();
        public StaticBatchPlanner Planner = new();
        public readonly List<MeshRenderer> Sent = new();
        public int Rebuilds;
        public Vector3 ViewDirection = View;

        public MeshRenderer Mesh(string name, Transform? parent, Vector3 position, Rgba? color = null)
        {
            var go = new GameObject(World, name, parent);
            go.Transform.LocalPosition = position;
            var mesh = go.AddComponent<MeshRenderer>();
            mesh.Material.Main = color ?? Grey;
            return mesh;
        }

        public void Step(int count = 1)
        {
            for (int n = 0; n < count; n++)
            {
                // Both are reset per frame, so after Step(100) Sent and Rebuilds tell of the last
                // frame alone, not of the hundred.
                Sent.Clear();
                Rebuilds = 0;
                Planner.BeginFrame();
                foreach (var root in World.Roots)
                    if (root.GameObject.ActiveInHierarchy) Visit(root, root);
                foreach (var batch in Planner.Batches)
                    if (Planner.NeedsRebuild(batch, ViewDirection))
                    {
                        Planner.Rebuild(batch, ViewDirection);
                        Rebuilds++;
                    }
                AssertEachShownMeshDrawnOnce();
            }
        }

        void Visit(Transform t, Transform root)
        {
            // Leaving here skips the whole subtree, since nothing below an inactive object is
            // active in the hierarchy.
            if (!t.GameObject.ActiveInHierarchy) return;
            var mesh = t.GameObject.GetComponent<MeshRenderer>();
            // False from Observe means no batch draws the mesh this frame, so the frame has to
            // draw it itself. Hidden and disabled meshes are not reported here at all, yet the
            // check after the walk expects them gone from the batches in the same frame.
            if (mesh != null && mesh.Enabled && !Planner.Observe(mesh, root, t.LocalToWorld, mesh.Material.DrawColor)) Sent.Add(mesh);
            for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), root);
        }

        public bool Batched(MeshRenderer mesh) => Planner.Batches.Any(b => b.Members.Contains(mesh));

        /// The picture's rule: every shown mesh is drawn exactly once, and nothing hidden is drawn.
        void AssertEachShownMeshDrawnOnce()
        {
            // Sent and batch members go into one count, so a mesh both sent and batched comes to 2
            // and fails, and a shown mesh that neither holds comes to 0 and fails too.
            var drawn = new Dictionary<MeshRenderer, int>();
            foreach (var m in Sent) drawn[m] = drawn.GetValueOrDefault(m) + 1;
            foreach (var b in Planner.Batches)
                foreach (var m in b.Members) drawn[m] = drawn.GetValueOrDefault(m) + 1;
            foreach (var go in World.Objects)
            {
                var mesh = go.GetComponent<MeshRenderer>();
                if (mesh == null || go.IsDestroyed) continue;
                bool shown = go.ActiveInHierarchy && mesh.Enabled;
                Assert.True(drawn.GetValueOrDefault(mesh) == (shown ? 1 : 0),
                    $"{go.Name} drawn {drawn.GetValueOrDefault(mesh)} times while {(shown ? "shown" : "hidden")}");
            }
            foreach (var b in Planner.Batches)
                foreach (var m in b.Members)
                {
                    // A batch that kept a member's old matrix or colour would show it as it was,
                    // so the planner's stored values must equal the scene's exactly.
                    Assert.Equal(m.Transform.LocalToWorld, Planner.WorldOf(m));
                    Assert.Equal(m.Material.DrawColor, Planner.ColorOf(m));
                }
        }
    }

    [Fact]
    public void A_mesh_is_batched_once_settled_and_then_costs_no_rebuild()
    {
        var f = new Frames();
        var booth = f.Mesh("Booth", null, Vector3.Zero);
        var roof = f.Mesh("Roof", booth.Transform, new Vector3(0f, 2f, 0f));
        // Through SettleFrames frames both meshes are still sent; the frame after that takes them
        // into a batch together, hence the single rebuild for two meshes.
        f.Step(StaticBatchPlanner.SettleFrames);
        Assert.Equal(2, f.Sent.Count);
        f.Step();
        Assert.Empty(f.Sent);
        Assert.True(f.Batched(booth) && f.Batched(roof));
        Assert.Equal(1, f.Rebuilds);
        f.Step(100);
        Assert.Equal(0, f.Rebuilds);
        Assert.Single(f.Planner.Batches);
    }

    /// <summary>
    /// Each word picks a case of the switch below; a word with no case would change nothing, and
    /// the test would fail because the sign is still batched.
    /// </summary>
    public static TheoryData<string> Changes => new() { "move", "move parent", "colour", "repaint", "tint", "resize", "hide", "hide parent", "disable", "destroy" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_batched_mesh_that_changes_leaves_its_batch_the_same_frame(string change)
    {
        var f = new Frames();
        var booth = f.Mesh("Booth", null, Vector3.Zero);
        var sign = f.Mesh("Sign", booth.Transform, new Vector3(1f, 2f, 0f));
        var post = f.Mesh("Post", booth.Transform, new Vector3(-1f, 1f, 0f));
        f.Step(StaticBatchPlanner.SettleFrames + 1);
        Assert.True(f.Batched(sign));

        switch (change)
        {
            case "move": sign.Transform.LocalPosition += new Vector3(0f, 0.5f, 0f); break;
            // Turning the booth moves the sign and the post in the world though their local
            // positions stay the same, so both must leave.
            case "move parent": booth.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f); break;
            case "colour": sign.Material.Main = new Rgba(250, 200, 10); break;
            case "repaint": sign.Material.SetColor("_BaseColor", new Rgba(20, 90, 200)); break;
            case "tint": sign.Material.SetColor("_MainColor", new Rgba(255, 128, 128)); break;
            case "resize": sign.Size = new Vector3(2f, 1f, 1f); break;
            case "hide": sign.GameObject.SetActive(false); break;
            case "hide parent": booth.GameObject.SetActive(false); break;
            case "disable": sign.Enabled = false; break;
            case "destroy": f.World.Destroy(sign.GameObject); f.World.Step(1 / 60f); break;
        }
        // The frame checks itself: the changed mesh is drawn once, as it is now, or not at all when hidden.
        f.Step();
        Assert.False(f.Batched(sign));
        // The equality checks both ways: the post must be out when the booth was turned or hidden,
        // and must still be batched when the change touched the sign alone.
        Assert.Equal(change == "move parent" || change == "hide parent", !f.Batched(post));
        Assert.True(f.Rebuilds >= 1);

        // Unchanged again, it settles back into a batch.
        f.Step(StaticBatchPlanner.SettleFrames + 1);
        // After hide, hide parent, disable and destroy this is false, so the sign must stay out;
        // after the other changes it must be back in.
        bool shown = sign.GameObject.ActiveInHierarchy && sign.Enabled && !sign.GameObject.IsDestroyed;
        Assert.Equal(shown, f.Batched(sign));
    }

    [Fact]
    public void A_new_planner_takes_the_meshes_over_from_the_one_before()
    {
        var f = new Frames();
        var booth = f.Mesh("Booth", null, Vector3.Zero);
        var roof = f.Mesh("Roof", booth.Transform, new Vector3(0f, 2f, 0f));
        f.Step(StaticBatchPlanner.SettleFrames + 1);
        Assert.True(f.Batched(booth) && f.Batched(roof));

        // A renderer made again (a new window) starts from nothing: it sends both until they settle anew.
        var before = f.Planner;
        f.Planner = new StaticBatchPlanner();
        f.Step();
        Assert.Equal(2, f.Sent.Count);
        f.Step(StaticBatchPlanner.SettleFrames + 1);
        Assert.True(f.Batched(booth) && f.Batched(roof));

        // And the old one, used again, takes them back the same way.
        f.Planner = before;
        f.Step();
        Assert.Equal(2, f.Sent.Count);
        // What it held before the swap has to be given up: left in its batches, the two meshes
        // would be drawn there and sent as well.
        Assert.Empty(before.Batches.SelectMany(b => b.Members));
    }

    [Fact]
    public void Empty_batches_are_let_go_only_when_their_object_is_destroyed()
    {
        var f = new Frames();
        var kept = f.Mesh("Parking", null, Vector3.Zero);
        var gone = f.Mesh("OldBooth", null, new Vector3(40f, 0f, 0f));
        f.Step(StaticBatchPlanner.SettleFrames + 1);
        var keptBatch = f.Planner.Batches.Single(b => b.Members.Contains(kept));

        kept.GameObject.SetActive(false);
        f.World.Destroy(gone.GameObject);
        f.World.Step(1 / 60f);
        // Both batches have lost their one mesh by now, and the run is one frame longer than
        // PruneEveryFrames. The hidden object's batch must outlive it, the destroyed object's must
        // not.
        f.Step(StaticBatchPlanner.PruneEveryFrames + 1);
        Assert.Equal(new[] { keptBatch }, f.Planner.Batches);

        // The square's batch is taken up again rather than made anew.
        kept.GameObject.SetActive(true);
        f.Step(StaticBatchPlanner.SettleFrames + 1);
        Assert.Contains(kept, keptBatch.Members);
    }

    [Fact]
    public void A_hidden_mesh_shown_again_is_drawn_in_that_very_frame()
    {
        var f = new Frames();
        var offer = f.Mesh("Offer", null, new Vector3(3f, 0f, 0f));
        f.Step(StaticBatchPlanner.SettleFrames + 1);
        offer.GameObject.SetActive(false);
        f.Step(5);
        offer.GameObject.SetActive(true);
        f.Step();
        Assert.True(f.Batched(offer) || f.Sent.Contains(offer));
    }

    [Fact]
    public void A_part_that_keeps_moving_stays_out_of_the_batches()
    {
        var f = new Frames();
        var arm = f.Mesh("Barrier", null, Vector3.Zero);
        // Each round lets the arm settle into a batch and then turns it to a new angle, 0.2, 0.4
        // and so on, so a round is one move out of a batch. After MaxMoves of them the arm must
        // stay out, however long it then holds still.
        for (int i = 0; i < StaticBatchPlanner.MaxMoves; i++)
        {
            f.Step(StaticBatchPlanner.SettleFrames + 1);
            Assert.True(f.Batched(arm));
            arm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f * (i + 1));
            f.Step();
        }
        f.Step(10 * StaticBatchPlanner.SettleFrames);
        Assert.False(f.Batched(arm));
        Assert.Contains(arm, f.Sent);
    }

    [Fact]
    public void See_through_meshes_are_never_batched()
    {
        var f = new Frames();
        var glass = f.Mesh("Glass", null, Vector3.Zero, new Rgba(200, 220, 255, 128));
        f.Step(3 * StaticBatchPlanner.SettleFrames);
        Assert.False(f.Batched(glass));
    }

    [Fact]
    public void Batches_split_by_root_and_by_square_of_ground()
    {
        var f = new Frames();
        float cell = f.Planner.CellWidth;
        var a = f.Mesh("A", null, Vector3.Zero);
        var a2 = f.Mesh("A2", a.Transform, new Vector3(cell * 0.25f, 0f, 0f));
        var farAlong = f.Mesh("A far along", a.Transform, new Vector3(0f, 0f, f.Planner.CellDepth * 1.5f));
        var farAcross = f.Mesh("A far across", a.Transform, new Vector3(cell * 3f, 0f, 0f));
        var b = f.Mesh("B", null, new Vector3(cell * 0.5f, 0f, 0f));
        f.Step(StaticBatchPlanner.SettleFrames + 1);
        StaticBatch BatchOf(MeshRenderer m) => f.Planner.Batches.Single(x => x.Members.Contains(m));
        Assert.Same(BatchOf(a), BatchOf(a2));
        // A with A2, one mesh further along, one further across, and B, which stands close to A
        // but is a root of its own: four batches for five meshes.
        Assert.Equal(4, new[] { a, farAlong, farAcross, b }.Select(BatchOf).Distinct().Count());
        Assert.Same(b.Transform, BatchOf(b).Root);
    }

    [Fact]
    public void A_turned_view_rebuilds_every_batch_with_its_faces()
    {
        var f = new Frames();
        f.Mesh("A", null, Vector3.Zero);
        f.Mesh("B", null, new Vector3(50f, 0f, 0f));
        // The batches are built in frame SettleFrames + 1; one more frame lets the zero below show
        // that an unchanged view costs no rebuild.
        f.Step(StaticBatchPlanner.SettleFrames + 2);
        Assert.Equal(0, f.Rebuilds);
        f.ViewDirection = Vector3.Normalize(new Vector3(0.2f, -1f, 1f));
        f.Step();
        Assert.Equal(2, f.Rebuilds);
        Assert.All(f.Planner.Batches, b => Assert.Equal(f.ViewDirection, b.View));
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        var world = new World();
        var planner = new StaticBatchPlanner();
        var meshes = new List<MeshRenderer>();
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject(world, "M" + i);
            go.Transform.LocalPosition = new Vector3(i * 3f, 0f, 0f);
            var m = go.AddComponent<MeshRenderer>();
            m.Material.Main = Grey;
            meshes.Add(m);
        }
        var car = meshes[0];
        void Frame(int i)
        {
            planner.BeginFrame();
            // One mesh drives on, as a car does.
            car.Transform.LocalPosition = new Vector3(0f, 0f, i * 0.1f);
            // A root of its own for each mesh keeps them from sharing batches.
            foreach (var m in meshes) planner.Observe(m, m.Transform, m.Transform.LocalToWorld, m.Material.DrawColor);
            // Indexed rather than walked with foreach, which would allocate an enumerator if the
            // list is seen through an interface.
            var batches = planner.Batches;
            for (int k = 0; k < batches.Count; k++)
                if (planner.NeedsRebuild(batches[k], View)) planner.Rebuild(batches[k], View);
        }
        // Warm long enough for the runtime's tiered compiling to finish: its first uses of a type land on this thread.
        var warm = System.Diagnostics.Stopwatch.StartNew();
        // The floor on frames lets the still meshes settle and their batches be built before
        // counting starts. The count n runs on into the measured frames, so the car's place goes
        // on rising by 0.1 a frame and does not jump back.
        int n = 0;
        while (n < 3 * StaticBatchPlanner.SettleFrames || warm.ElapsedMilliseconds < 500) Frame(n++);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Frame(n + i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
