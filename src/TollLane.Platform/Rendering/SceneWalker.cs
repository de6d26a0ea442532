using System.Numerics;
using TollLane.Platform.Particles;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Platform.Rendering;

/// What a renderer does with what the walk finds.
public interface ISceneSink
{
    /// A mesh the static batches do not hold this frame, at its world matrix; the sink culls it.
    void Draw(MeshRenderer mesh, in Matrix4x4 world);
    /// A particle burst with particles in the air.
    void Burst(ParticleBurst burst);
    /// Whether a world-space box lies wholly off screen.
    bool BoxOffScreen(Vector3 min, Vector3 max);
}

/// Goes down the scene's trees once a frame for a renderer: reports every shown mesh to the batch
/// planner and hands the sink those the batches do not draw. A subtree in which nothing changed since
/// the last frame (see <see cref="Transform.ContentStamp"/>) is not gone through again: where it did not
/// move either, its meshes are reported from their records with no matrix built; where only its top
/// moved (a car driving), it is passed over whole once its box is off screen.
public sealed class SceneWalker
{
    /// Passing over costs a box test and leaves the records above out of date, so they cannot be used
    /// until it is gone through again: worth it for a whole car or more, not for a wheel.
    public const int PassOverMeshes = 8;

    readonly StaticBatchPlanner planner;
    ISceneSink sink = null!;
    World? prepared;
    Transform root = null!;
    long pass;

    public SceneWalker(StaticBatchPlanner planner) { this.planner = planner; }

    /// Nodes gone through, taken from their records, and passed over as off screen, in the last walk.
    public int NodesVisited { get; private set; }
    public int NodesReplayed { get; private set; }
    public int NodesPassedOver { get; private set; }
    /// Of the nodes taken from their records, those reported by their batches' counts alone.
    public int NodesReplayedByBatch { get; private set; }

    /// What the walk last knew of one node.
    sealed class NodeState
    {
        public SceneWalker? Owner;
        // The change count the facts below held at; -1 before the first time through.
        public long Covered = -1;
        // The box of everything drawn at and below the node, in its own space, and in its parent's as placed then.
        public Vector3 Min, Max, ParentMin, ParentMax;
        public bool Empty = true;
        // Particles at or below change every frame without telling: always gone through.
        public bool Live;
        // Passed over, at or below, since it moved: the records of its meshes are out of date, so
        // nothing above may be taken from them.
        public bool Stale;
        // Every shown mesh at and below, gathered once nothing below changed for a whole frame.
        public bool ListFresh;
        public readonly List<MeshRenderer> Meshes = new();
        // Those meshes by their batches, once every one is batched.
        public SettledGroup? Settled;
    }

    /// Walks every tree but the interface's (it holds no meshes). Call once a frame, after the planner's BeginFrame.
    public void Walk(World world, ISceneSink to)
    {
        if (prepared != world)
        {
            prepared = world;
            Prepare(world);
        }
        sink = to;
        pass = world.BeginChangePass();
        NodesVisited = NodesReplayed = NodesPassedOver = NodesReplayedByBatch = 0;
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var t = roots[i];
            var go = t.GameObject;
            if (!go.ActiveInHierarchy || go.GetComponent<Canvas>() != null) continue;
            root = t;
            Visit(t, Matrix4x4.Identity, false, 0, out _, out _);
        }
        sink = null!;
        root = null!;
    }

    /// Makes the record of every node and mesh there is, shown or not (pooled cars wait hidden), each list
    /// sized for all the meshes below it, so a car first shown in play allocates nothing.
    void Prepare(World world)
    {
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].GameObject.GetComponent<Canvas>() == null) Make(roots[i]);

        int Make(Transform t)
        {
            if (t.DrawState is not NodeState state || state.Owner != this)
            {
                state = new NodeState { Owner = this };
                t.DrawState = state;
            }
            int meshes = 0;
            var components = t.GameObject.Components;
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is not MeshRenderer mesh) continue;
                meshes++;
                _ = mesh.Planned;
            }
            for (int i = 0; i < t.ChildCount; i++) meshes += Make(t.GetChild(i));
            if (state.Meshes.Capacity < meshes) state.Meshes.Capacity = meshes;
            if (meshes > 0) state.Settled ??= new SettledGroup();
            return meshes;
        }
    }

    /// Goes through one node; gives its box in its parent's space, or false when nothing there is drawn.
    /// placedAbove is the newest place count of the node's parents: a node whose records are older than
    /// it, or than its own, sits somewhere else now.
    bool Visit(Transform t, in Matrix4x4 parent, bool hasParent, long placedAbove, out Vector3 min, out Vector3 max)
    {
        min = max = default;
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return false;
        if (t.DrawState is not NodeState state || state.Owner != this)
        {
            state = new NodeState { Owner = this };
            t.DrawState = state;
        }
        bool seen = state.Covered >= 0;
        bool same = seen && t.ContentStamp <= state.Covered && !state.Live;
        long placed = Math.Max(placedAbove, t.PlaceStamp);
        bool moved = !seen || placed > state.Covered;

        if (same && state.ListFresh && !moved && !state.Stale)
        {
            NodesReplayed++;
            if (state.Settled != null && planner.Replay(state.Settled)) NodesReplayedByBatch++;
            else
            {
                var meshes = state.Meshes;
                bool allBatched = true;
                for (int i = 0; i < meshes.Count; i++)
                {
                    var mesh = meshes[i];
                    if (planner.Unchanged(mesh, root)) continue;
                    allBatched = false;
                    sink.Draw(mesh, mesh.Planned.World);
                }
                // Still, and all in batches: from the next frame on reported by batch, not mesh by mesh.
                if (allBatched && meshes.Count > 0) planner.Group(state.Settled ??= new SettledGroup(), meshes);
            }
            min = state.ParentMin;
            max = state.ParentMax;
            return !state.Empty;
        }

        var local = LocalMatrix(t);
        var m = hasParent ? local * parent : local;
        if (same && state.ListFresh && !state.Empty && state.Meshes.Count >= PassOverMeshes)
        {
            WorldBox(state.Min, state.Max, m, out var wmin, out var wmax);
            if (sink.BoxOffScreen(wmin, wmax))
            {
                NodesPassedOver++;
                state.Stale = true;
                var meshes = state.Meshes;
                for (int i = 0; i < meshes.Count; i++) planner.Moved(meshes[i]);
                WorldBox(state.Min, state.Max, local, out min, out max);
                return true;
            }
        }

        NodesVisited++;
        bool live = false, any = false, stale = false;
        var bmin = new Vector3(float.MaxValue);
        var bmax = new Vector3(float.MinValue);
        var components = go.Components;
        for (int c = 0; c < components.Count; c++)
        {
            var component = components[c];
            if (component is MeshRenderer mesh)
            {
                if (!mesh.Enabled) continue;
                if (!planner.Observe(mesh, root, m, mesh.DrawColor)) sink.Draw(mesh, m);
                var half = Vector3.Abs(mesh.Size) * 0.5f;
                bmin = Vector3.Min(bmin, mesh.Offset - half);
                bmax = Vector3.Max(bmax, mesh.Offset + half);
                any = true;
            }
            else if (component is ParticleBurst burst)
            {
                live = true;
                if (burst.Enabled && burst.Alive > 0) sink.Burst(burst);
            }
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (Visit(child, m, true, placed, out var cmin, out var cmax))
            {
                bmin = Vector3.Min(bmin, cmin);
                bmax = Vector3.Max(bmax, cmax);
                any = true;
            }
            if (child.DrawState is NodeState cs && cs.Owner == this && child.GameObject.ActiveInHierarchy)
            {
                live |= cs.Live;
                stale |= cs.Stale;
            }
        }

        // The gathered list is worth making once the subtree held still for a whole frame; a subtree
        // that changes every frame (a road with its cars) would only make it again and again.
        if (!same || live || stale) state.ListFresh = false;
        else if (!state.ListFresh)
        {
            Gather(t, state.Meshes);
            state.Settled?.Drop();
            state.ListFresh = true;
        }
        state.Live = live;
        state.Stale = stale;
        state.Empty = !any;
        state.Covered = pass;
        if (!any) return false;
        state.Min = bmin;
        state.Max = bmax;
        WorldBox(bmin, bmax, local, out min, out max);
        state.ParentMin = min;
        state.ParentMax = max;
        return true;
    }

    /// Every shown mesh at and below the node, in the order a walk reaches them.
    static void Gather(Transform t, List<MeshRenderer> into)
    {
        into.Clear();
        Add(t, into);

        static void Add(Transform t, List<MeshRenderer> into)
        {
            var go = t.GameObject;
            if (!go.ActiveInHierarchy) return;
            var components = go.Components;
            for (int c = 0; c < components.Count; c++)
                if (components[c] is MeshRenderer mesh && mesh.Enabled) into.Add(mesh);
            for (int i = 0; i < t.ChildCount; i++) Add(t.GetChild(i), into);
        }
    }

    /// The box that holds a box after a matrix (row vectors): its centre carried, its half sizes by the
    /// matrix's absolute values.
    static void WorldBox(Vector3 min, Vector3 max, in Matrix4x4 m, out Vector3 wmin, out Vector3 wmax)
    {
        var c = Vector3.Transform((min + max) * 0.5f, m);
        var e = (max - min) * 0.5f;
        var r = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        wmin = c - r;
        wmax = c + r;
    }

    /// Scale, then rotation, then translation: the same matrix Transform.LocalToWorld composes.
    static Matrix4x4 LocalMatrix(Transform t)
    {
        var m = Matrix4x4.CreateFromQuaternion(t.LocalRotation);
        var s = t.LocalScale;
        m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
        m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
        m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
        var p = t.LocalPosition;
        m.M41 = p.X; m.M42 = p.Y; m.M43 = p.Z;
        return m;
    }
}
