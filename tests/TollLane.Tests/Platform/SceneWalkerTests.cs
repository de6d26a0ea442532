using System.Numerics;
using TollLane.Platform.Particles;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;

namespace TollLane.Tests.Platform;

public class SceneWalkerTests
{
    static readonly Vector3 View = Vector3.Normalize(new Vector3(0f, -1f, 1f));

    /// A window's drawing pass with the screen's right edge at x = 100: what lies wholly beyond it is off screen.
    sealed class Pass : ISceneSink
    {
        public const float Edge = 100f;
        public readonly World World = new();
        public readonly StaticBatchPlanner Planner = new();
        public readonly SceneWalker Walker;
        public readonly List<(MeshRenderer Mesh, Matrix4x4 World)> Sent = new(256);
        public readonly List<ParticleBurst> Bursts = new();

        public Pass() { Walker = new SceneWalker(Planner); }

        public void Draw(MeshRenderer mesh, in Matrix4x4 world) => Sent.Add((mesh, world));
        public void Burst(ParticleBurst burst) => Bursts.Add(burst);
        public bool BoxOffScreen(Vector3 min, Vector3 max) => min.X > Edge;

        public MeshRenderer Mesh(string name, Transform? parent, Vector3 position)
        {
            var go = new GameObject(World, name, parent);
            go.Transform.LocalPosition = position;
            var mesh = go.AddComponent<MeshRenderer>();
            mesh.Material.Main = new Rgba(120, 120, 120);
            return mesh;
        }

        public int Frames;
        /// A car's body with enough parts to be passed over whole.
        public MeshRenderer Car(string name, Transform? parent, Vector3 position)
        {
            var body = Mesh(name, parent, position);
            for (int i = 1; i < SceneWalker.PassOverMeshes; i++) Mesh(name + "Part" + i, body.Transform, new Vector3(0.3f * i - 1f, 0.4f, 0f));
            return body;
        }

        public void Frame()
        {
            Draw();
            Check();
        }

        /// One frame's pass without the checking, which allocates.
        public void Draw()
        {
            Frames++;
            Sent.Clear();
            Bursts.Clear();
            Planner.BeginFrame();
            Walker.Walk(World, this);
            var batches = Planner.Batches;
            for (int i = 0; i < batches.Count; i++)
                if (Planner.NeedsRebuild(batches[i], View)) Planner.Rebuild(batches[i], View);
        }

        /// The picture's rule, checked against the scene itself: every shown mesh is drawn once, where it is
        /// now and in its colour now, by the batches or by the pass, unless it lies wholly off screen;
        /// nothing hidden or stale is drawn.
        void Check()
        {
            var batched = Planner.Batches.SelectMany(b => b.Members).ToList();
            var drawn = new Dictionary<MeshRenderer, int>();
            foreach (var (mesh, world) in Sent)
            {
                drawn[mesh] = drawn.GetValueOrDefault(mesh) + 1;
                Assert.True(Shown(mesh), $"{mesh.GameObject.Name} sent while hidden");
                if (mesh.Transform.LocalToWorld != world)
                {
                    var chain = "";
                    for (var t = mesh.Transform; t != null; t = t.Parent) chain += $" {t.GameObject.Name}(p{t.PlaceStamp} c{t.ContentStamp} at {t.LocalPosition.X})";
                    Assert.Fail($"frame {Frames} {mesh.GameObject.Name} sent at {world.M41} not {mesh.Transform.LocalToWorld.M41}; pass {World.ChangeCount}; chain{chain}; replayed {Walker.NodesReplayed} passed {Walker.NodesPassedOver}");
                }
            }
            foreach (var mesh in batched)
            {
                drawn[mesh] = drawn.GetValueOrDefault(mesh) + 1;
                Assert.True(Shown(mesh), $"{mesh.GameObject.Name} batched while hidden");
                Assert.True(Near(mesh.Transform.LocalToWorld, Planner.WorldOf(mesh)), $"{mesh.GameObject.Name} batched where it was");
                Assert.Equal(mesh.DrawColor, Planner.ColorOf(mesh));
            }
            foreach (var go in World.Objects)
            {
                var mesh = go.GetComponent<MeshRenderer>();
                if (mesh == null) continue;
                int times = drawn.GetValueOrDefault(mesh);
                if (!Shown(mesh)) { Assert.Equal(0, times); continue; }
                Assert.True(times <= 1, $"{go.Name} drawn {times} times");
                if (times == 0)
                {
                    var at = Vector3.Transform(mesh.Offset, mesh.Transform.LocalToWorld);
                    Assert.True(at.X > Edge, $"{go.Name} at {at} left out while on screen");
                }
            }
        }

        static bool Shown(MeshRenderer m) => !m.GameObject.IsDestroyed && m.GameObject.ActiveInHierarchy && m.Enabled;

        static bool Near(Matrix4x4 a, Matrix4x4 b)
        {
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 4; c++)
                    if (MathF.Abs(a[r, c] - b[r, c]) > 1e-4f) return false;
            return true;
        }
    }

    [Fact]
    public void A_still_booth_is_taken_from_its_records_and_a_car_off_screen_is_passed_over()
    {
        var p = new Pass();
        var booth = p.Mesh("Booth", null, Vector3.Zero);
        for (int i = 0; i < 5; i++) p.Mesh("Part" + i, booth.Transform, new Vector3(i, 1f, 0f));
        var road = new GameObject(p.World, "Road");
        var car = p.Car("Car", road.Transform, new Vector3(0f, 0f, 0f));
        for (int f = 0; f < StaticBatchPlanner.SettleFrames + 3; f++) p.Frame();
        // Both trees held still: each is taken whole from its records, no node gone through.
        Assert.Equal(2, p.Walker.NodesReplayed);
        Assert.Equal(0, p.Walker.NodesVisited);

        // The car drives off the screen: once it is beyond the edge it costs no walk below it.
        for (int f = 0; f < 200; f++)
        {
            car.Transform.LocalPosition += new Vector3(1f, 0f, 0f);
            p.Frame();
        }
        Assert.Equal(1, p.Walker.NodesPassedOver);
        Assert.DoesNotContain(p.Sent, s => s.Mesh == car);
    }

    [Fact]
    public void A_batched_still_tree_is_reported_by_its_batches_and_a_part_that_left_it_is_not()
    {
        var p = new Pass();
        var a = p.Mesh("A", null, Vector3.Zero);
        // The other tree holds a see-through pane, never batched, so it is never reported by its batches.
        var b = p.Mesh("B", null, new Vector3(4f, 0f, 0f));
        p.Mesh("Pane", b.Transform, new Vector3(0f, 2f, 0f)).Material.Main = new Rgba(200, 200, 255, 120);
        var part = p.Mesh("Part", a.Transform, new Vector3(1f, 1f, 0f));
        for (int i = 0; i < 3; i++) p.Mesh("Bolt" + i, a.Transform, new Vector3(0f, i, 0f));
        for (int f = 0; f < StaticBatchPlanner.SettleFrames + 3; f++) p.Frame();
        Assert.Equal((2, 1), (p.Walker.NodesReplayed, p.Walker.NodesReplayedByBatch));

        // The part goes over to the other tree where it stands, so it keeps its batch; the trees settle again.
        part.Transform.SetParent(b.Transform, true);
        int waited = 0;
        do p.Frame(); while ((p.Walker.NodesReplayed, p.Walker.NodesReplayedByBatch) != (2, 1) && ++waited < 10);
        Assert.Equal((2, 1), (p.Walker.NodesReplayed, p.Walker.NodesReplayedByBatch));
        Assert.Contains(p.Planner.Batches.SelectMany(x => x.Members), m => m == part);

        // Hidden, it leaves the picture, though the tree it came from is still reported by its counts.
        part.GameObject.SetActive(false);
        for (int f = 0; f < 3; f++) p.Frame();
        Assert.DoesNotContain(p.Planner.Batches.SelectMany(x => x.Members), m => m == part);
        // And a bolt that changes colour is drawn in it that frame.
        var bolt = a.Transform.GetChild(1).GameObject.GetComponent<MeshRenderer>()!;
        bolt.Material.Main = new Rgba(200, 30, 30);
        p.Frame();
        Assert.Contains(p.Sent, s => s.Mesh == bolt);
    }

    [Fact]
    public void A_pooled_car_shown_for_the_first_time_allocates_nothing()
    {
        var p = new Pass();
        var road = new GameObject(p.World, "Road");
        var pooled = new List<MeshRenderer>();
        for (int i = 0; i < 6; i++)
        {
            var car = p.Car("Car" + i, road.Transform, new Vector3(i * 5f, 0f, 0f));
            car.GameObject.SetActive(false);
            pooled.Add(car);
        }
        // Warm long enough for the runtime's tiered compiling: its first uses of a type land on this thread.
        var warm = System.Diagnostics.Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 500) p.Draw();
        p.Frame();

        // Taken out of the pool (the world's own work of switching them on is not the walk's), then drawn.
        foreach (var car in pooled) car.GameObject.SetActive(true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 3; f++)
        {
            foreach (var car in pooled) car.Transform.LocalPosition += new Vector3(0f, 0f, 1f);
            p.Draw();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_car_that_stops_off_screen_is_not_drawn_where_it_was_last_seen()
    {
        var p = new Pass();
        var lane = new GameObject(p.World, "Lane");
        var car = p.Car("Car", lane.Transform, new Vector3(90f, 0f, 0f));
        for (int f = 0; f < 5; f++) p.Frame();
        // Off it goes, and stops there: the lane holds still, the car's records are from before.
        for (int f = 0; f < 30; f++)
        {
            car.Transform.LocalPosition += new Vector3(1f, 0f, 0f);
            p.Frame();
        }
        for (int f = 0; f < 2 * StaticBatchPlanner.SettleFrames; f++) p.Frame();
        Assert.Empty(p.Sent);
        // Back on screen, it is drawn where it is.
        car.Transform.LocalPosition = new Vector3(50f, 0f, 0f);
        p.Frame();
        Assert.Contains(p.Sent, s => s.Mesh == car);
    }

    [Fact]
    public void A_part_moved_to_a_still_tree_is_drawn_there_in_that_frame()
    {
        var p = new Pass();
        var from = p.Mesh("From", null, Vector3.Zero);
        var to = p.Mesh("To", null, new Vector3(20f, 0f, 0f));
        var part = p.Mesh("Part", from.Transform, new Vector3(1f, 0f, 0f));
        var bolt = p.Mesh("Bolt", part.Transform, new Vector3(0f, 1f, 0f));
        for (int f = 0; f < StaticBatchPlanner.SettleFrames + 3; f++) p.Frame();
        Assert.Equal(2, p.Walker.NodesReplayed);

        // Its bolt turns first, so the part carries this frame's count when it changes trees.
        bolt.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);
        part.Transform.SetParent(to.Transform, false);
        p.Frame();
        Assert.Contains(p.Sent, s => s.Mesh == part);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void Every_frame_of_a_busy_changing_scene_draws_exactly_what_is_there(int seed)
    {
        var p = new Pass();
        var random = new Random(seed);
        var meshes = new List<MeshRenderer>();
        for (int b = 0; b < 6; b++)
        {
            var booth = p.Mesh("Booth" + b, null, new Vector3(b * 40f, 0f, 0f));
            meshes.Add(booth);
            for (int k = 0; k < 4; k++)
            {
                var part = p.Mesh($"Part{b}.{k}", booth.Transform, new Vector3(k - 2f, 1f, 0f));
                meshes.Add(part);
                meshes.Add(p.Mesh($"Bolt{b}.{k}", part.Transform, new Vector3(0f, 0.5f, 0f)));
            }
        }
        var burst = meshes[3].GameObject.AddComponent<ParticleBurst>();
        // Cars drive to and fro across the screen's edge, some stopping now and then.
        var lane = new GameObject(p.World, "Lane");
        var cars = new List<(MeshRenderer Car, float Speed)>();
        for (int c = 0; c < 3; c++)
        {
            var car = p.Car("Car" + c, lane.Transform, new Vector3(60f + c * 30f, 0f, c * 4f));
            meshes.Add(car.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!);
            cars.Add((car, 1.5f + c * 0.5f));
        }
        int replayed = 0, passedOver = 0, byBatch = 0;

        for (int frame = 0; frame < 3000; frame++)
        {
            // Mostly quiet frames, so subtrees settle, are batched and are taken from their records.
            int changes = random.Next(4) == 0 ? random.Next(1, 4) : 0;
            for (int c = 0; c < changes; c++)
            {
                var live = meshes.Where(m => !m.GameObject.IsDestroyed).ToList();
                if (live.Count < 8)
                {
                    meshes.Add(p.Mesh("Fresh" + frame, null, new Vector3(random.Next(150), 0f, 0f)));
                    continue;
                }
                var mesh = live[random.Next(live.Count)];
                var t = mesh.Transform;
                switch (random.Next(12))
                {
                    case 0: t.LocalPosition += new Vector3((float)random.NextDouble() * 30f - 10f, 0f, 0f); break;
                    case 1: t.LocalRotation = Quaternion.CreateFromYawPitchRoll((float)random.NextDouble(), 0f, 0f); break;
                    case 2: t.LocalScale = new Vector3(1f + (float)random.NextDouble(), 1f, 1f); break;
                    case 3: mesh.GameObject.SetActive(!mesh.GameObject.ActiveSelf); break;
                    case 4: mesh.Enabled = !mesh.Enabled; break;
                    case 5: mesh.Material.SetColor("_BaseColor", new Rgba((byte)random.Next(256), 90, 200)); break;
                    case 6: mesh.Size = new Vector3(1f + (float)random.NextDouble(), 1f, 1f); break;
                    case 7: mesh.Offset = new Vector3(0f, (float)random.NextDouble(), 0f); break;
                    case 8:
                        var parent = live[random.Next(live.Count)].Transform;
                        bool cycle = false;
                        for (var a = parent; a != null; a = a.Parent) cycle |= a == t;
                        if (cycle) break;
                        // Something below it changes first, so it already carries this frame's count.
                        if (t.ChildCount > 0) t.GetChild(0).LocalPosition += new Vector3(0f, 0.25f, 0f);
                        t.SetParent(random.Next(3) == 0 ? null : parent);
                        break;
                    case 9: meshes.Add(p.Mesh("New" + frame, t, new Vector3(0.5f, 0.5f, 0f))); break;
                    case 10: if (live.Count > 20) p.World.Destroy(mesh.GameObject); break;
                    case 11: mesh.Material.Main = new Rgba(30, (byte)random.Next(256), 30); break;
                }
            }
            for (int c = 0; c < cars.Count; c++)
            {
                var (car, speed) = cars[c];
                // Now and then the whole lane stands still, off screen cars and all.
                if ((frame / 50) % 3 == 0 || (frame / 70 + c) % 4 == 0) continue;
                float x = car.Transform.LocalPosition.X + speed;
                if (x > 170f || x < 50f) cars[c] = (car, speed = -speed);
                car.Transform.LocalPosition = new Vector3(x, 0f, c * 4f);
            }
            if (frame % 97 == 0) burst.Play();
            p.World.Step(1 / 60f);
            p.Frame();
            replayed += p.Walker.NodesReplayed;
            byBatch += p.Walker.NodesReplayedByBatch;
            passedOver += p.Walker.NodesPassedOver;
        }
        // The shortcuts were taken, so the frames above checked them.
        Assert.True(replayed > 1000, $"only {replayed} nodes taken from their records");
        Assert.True(passedOver > 20, $"only {passedOver} nodes passed over");
        Assert.True(byBatch > 500, $"only {byBatch} nodes reported by their batches");
    }
}
