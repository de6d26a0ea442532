using System.Numerics;
using TollLane.Platform.Scene;

namespace TollLane.Platform.Rendering;

/// Decides, frame by frame, which meshes a renderer may draw from static batches built once and
/// which it must send again. The renderer reports every mesh it reaches (with its world matrix and
/// colour); a mesh unchanged for <see cref="SettleFrames"/> frames joins the batch of its root object
/// and ground square, and leaves it the frame it moves, changes colour or is not reached (hidden,
/// disabled, destroyed). A batch is rebuilt only when its members change or the view turns.
public sealed class StaticBatchPlanner
{
    /// Half a second unchanged before a mesh is batched: cars waiting in a queue rarely last that long.
    public const int SettleFrames = 30;
    /// A part that keeps moving after being batched (a barrier, a bouncing sign) stays out for good.
    public const int MaxMoves = 3;
    /// The empty batches of destroyed objects are let go this often.
    public const int PruneEveryFrames = 3600;

    /// World units of ground per batch along x and z: about a booth's width, so a batch half in view
    /// sends little that is off screen.
    public readonly float CellWidth;
    /// And along z (up the screen), where the view takes in far more ground: a deeper square means fewer
    /// batches, each a draw call.
    public readonly float CellDepth;

    readonly Dictionary<(Transform Root, int X, int Z), StaticBatch> byKey = new();
    readonly List<StaticBatch> batches = new();
    long frame;

    public StaticBatchPlanner(float cellWidth = 12f, float cellDepth = 48f)
    {
        CellWidth = cellWidth;
        CellDepth = cellDepth;
    }

    public IReadOnlyList<StaticBatch> Batches => batches;

    public void BeginFrame()
    {
        frame++;
        for (int i = 0; i < batches.Count; i++) batches[i].SeenUnchanged = 0;
        if (frame % PruneEveryFrames == 0) Prune();
    }

    /// Reports a mesh reached this frame under <paramref name="root"/>. True when a batch draws it
    /// (already, or from this frame on after <see cref="Rebuild"/>); false when the caller must draw it.
    public bool Observe(MeshRenderer mesh, Transform root, in Matrix4x4 world, Rgba color)
    {
        // Each mesh carries what the planner saw of it: nothing is looked up or made per frame.
        var record = mesh.Planned;
        if (record.Owner != this) record.Take(this);
        record.SeenFrame = frame;
        if (record.Update(mesh, world, color))
        {
            record.StableFrames = 0;
            if (record.Batch != null)
            {
                record.Batch.Dirty = true;
                record.Leave();
                record.Moves++;
            }
        }
        else if (record.StableFrames < SettleFrames) record.StableFrames++;
        return Settle(mesh, record, root);
    }

    /// Reports a mesh reached this frame that the caller knows to be as it was last observed (nothing
    /// about it or above it changed): the same answer as <see cref="Observe"/>, without the comparing.
    public bool Unchanged(MeshRenderer mesh, Transform root)
    {
        var record = mesh.Planned;
        // Another planner took it since: nothing is known here, so it is drawn as it is and observed anew.
        if (record.Owner != this)
        {
            record.Take(this);
            return false;
        }
        record.SeenFrame = frame;
        if (record.StableFrames < SettleFrames) record.StableFrames++;
        return Settle(mesh, record, root);
    }

    /// Reports a mesh the caller passes over this frame (off screen) after it moved: it leaves its batch
    /// and is observed afresh when it is next reached.
    public void Moved(MeshRenderer mesh)
    {
        var record = mesh.Planned;
        if (record.Owner != this) return;
        record.SeenFrame = frame;
        record.StableFrames = 0;
        if (record.Batch == null) return;
        record.Batch.Dirty = true;
        record.Leave();
        record.Moves++;
    }

    /// Makes the group of the meshes just reported this frame, when every one of them sits in a batch:
    /// from the next frame on, while nothing about them changes, <see cref="Replay"/> reports them all at
    /// once. False, and the group unused, when one is not batched.
    public bool Group(SettledGroup group, List<MeshRenderer> meshes)
    {
        group.Valid = false;
        for (int i = 0; i < meshes.Count; i++)
        {
            var record = meshes[i].Planned;
            if (record.Owner != this || record.Batch == null || record.SeenFrame != frame) return false;
        }
        group.Clear();
        for (int i = 0; i < meshes.Count; i++)
        {
            var record = meshes[i].Planned;
            // A mesh answers to one group: the one it was in before (a part's, when this is its
            // whole tree's) no longer speaks for it.
            if (record.InGroup && record.Group != group) record.Group!.Valid = false;
            record.Group = group;
            record.GroupGeneration = group.Generation + 1;
            group.Count(record.Batch!);
        }
        // Meshes of the group's last forming that are not here now are left out by the new generation.
        group.Generation++;
        group.Owner = this;
        group.SeenFrame = frame;
        group.Valid = true;
        return true;
    }

    /// Reports every mesh of a group as reached and unchanged this frame, by its count per batch: the
    /// same as <see cref="Unchanged"/> for each, without going to each. False when the group no longer
    /// holds (one of them left its batch, another group took one): the caller reports them one by one.
    public bool Replay(SettledGroup group)
    {
        if (!group.Valid || group.Owner != this) return false;
        group.SeenFrame = frame;
        for (int i = 0; i < group.BatchCount; i++) group.Batches[i].SeenUnchanged += group.Counts[i];
        return true;
    }

    bool Settle(MeshRenderer mesh, PlannedMesh record, Transform root)
    {
        if (record.Batch != null)
        {
            record.Batch.SeenUnchanged++;
            return true;
        }
        // See-through meshes are drawn after the opaque ones, so they stay out.
        if (record.StableFrames < SettleFrames || record.Moves >= MaxMoves || record.Color.A != 255) return false;
        var batch = BatchAt(root, Vector3.Transform(mesh.Offset, record.World));
        batch.Joining.Add(mesh);
        record.Batch = batch;
        return true;
    }

    /// Whether the batch's members changed this frame, or its hidden faces were left out for another view.
    public bool NeedsRebuild(StaticBatch batch, Vector3 view) =>
        batch.Dirty || batch.Joining.Count > 0 || batch.SeenUnchanged != batch.Members.Count
        || (batch.Members.Count > 0 && view != batch.View);

    /// Settles the batch's members for this frame: those that left or were not reached go, those
    /// joining come in. The caller then builds the batch's geometry from <see cref="WorldOf"/>.
    public void Rebuild(StaticBatch batch, Vector3 view)
    {
        var members = batch.Members;
        int keep = 0;
        for (int i = 0; i < members.Count; i++)
        {
            var record = members[i].Planned;
            if (record.Owner != this || record.Batch != batch) continue;
            if (record.SeenFrame != frame && !record.SeenInGroup(frame))
            {
                record.Leave();
                continue;
            }
            members[keep++] = members[i];
        }
        members.RemoveRange(keep, members.Count - keep);
        members.AddRange(batch.Joining);
        batch.Joining.Clear();
        batch.SeenUnchanged = members.Count;
        batch.Dirty = false;
        batch.View = view;
    }

    /// Takes a member out of its batch for good (it did not fit); the caller draws it from now on.
    public void Evict(StaticBatch batch, int memberIndex)
    {
        var record = batch.Members[memberIndex].Planned;
        record.Leave();
        record.Moves = MaxMoves;
        batch.Members.RemoveAt(memberIndex);
        batch.SeenUnchanged--;
    }

    public Matrix4x4 WorldOf(MeshRenderer mesh) => mesh.Planned.World;
    public Rgba ColorOf(MeshRenderer mesh) => mesh.Planned.Color;

    StaticBatch BatchAt(Transform root, Vector3 centre)
    {
        int x = (int)MathF.Floor(centre.X / CellWidth), z = (int)MathF.Floor(centre.Z / CellDepth);
        if (!byKey.TryGetValue((root, x, z), out var batch))
        {
            batch = new StaticBatch(root, x, z);
            byKey.Add((root, x, z), batch);
            batches.Add(batch);
        }
        return batch;
    }

    /// Lets go of the empty batches of objects destroyed (a reloaded scene's). A live object's empty
    /// batch is kept: parked cars come and go in the same squares, and remaking it would allocate.
    void Prune()
    {
        for (int i = batches.Count - 1; i >= 0; i--)
        {
            var batch = batches[i];
            if (batch.Members.Count > 0 || batch.Joining.Count > 0 || !batch.Root.GameObject.IsDestroyed) continue;
            batch.Drawable?.Dispose();
            batch.Drawable = null;
            byKey.Remove((batch.Root, batch.CellX, batch.CellZ));
            batches.RemoveAt(i);
        }
    }

    /// Has every batch built again (the look it was baked in changed).
    public void Invalidate()
    {
        for (int i = 0; i < batches.Count; i++) batches[i].Dirty = true;
    }

    /// Frees what the renderer built for every batch.
    public void DisposeDrawables()
    {
        for (int i = 0; i < batches.Count; i++)
        {
            batches[i].Drawable?.Dispose();
            batches[i].Drawable = null;
        }
    }
}

/// The settled meshes of one root object within one square of ground.
public sealed class StaticBatch
{
    public readonly Transform Root;
    public readonly int CellX, CellZ;
    public readonly List<MeshRenderer> Members = new();
    internal readonly List<MeshRenderer> Joining = new();
    internal int SeenUnchanged;
    internal bool Dirty;
    /// The view direction the batch was last built for.
    public Vector3 View { get; internal set; }
    /// World bounds of the built geometry, set by the renderer, for culling the batch whole.
    public Vector3 BoundsMin, BoundsMax;
    /// The renderer's uploaded geometry.
    public IDisposable? Drawable;

    internal StaticBatch(Transform root, int cellX, int cellZ)
    {
        Root = root;
        CellX = cellX;
        CellZ = cellZ;
    }
}

/// What a planner last saw of one mesh, kept on the mesh.
public sealed class PlannedMesh
{
    internal StaticBatchPlanner? Owner;
    internal Matrix4x4 World;
    internal Rgba Color;
    internal MeshShape Shape;
    internal Vector3 Size, Offset;
    internal int StableFrames;
    internal int Moves;
    internal long SeenFrame;
    internal StaticBatch? Batch;
    // The settled group that reports this mesh, while it holds and was formed with it.
    internal SettledGroup? Group;
    internal long GroupGeneration;
    /// A renderer's own memo of this mesh (a shadow outline), kept with the record.
    public object? Memo;

    /// A mesh first reached by a planner starts as never seen.
    internal void Take(StaticBatchPlanner owner)
    {
        Owner = owner;
        World = default;
        Color = default;
        Shape = default;
        Size = Offset = default;
        StableFrames = Moves = 0;
        SeenFrame = 0;
        Leave();
    }

    /// Out of its batch, and so out of its group, which no longer holds.
    internal void Leave()
    {
        Batch = null;
        if (InGroup) Group!.Valid = false;
        Group = null;
    }

    internal bool InGroup => Group != null && GroupGeneration == Group.Generation;

    internal bool SeenInGroup(long frame) => InGroup && Group!.Valid && Group.SeenFrame == frame;

    internal bool Update(MeshRenderer mesh, in Matrix4x4 world, Rgba color)
    {
        if (world == World && color == Color && mesh.Shape == Shape && mesh.Size == Size && mesh.Offset == Offset) return false;
        World = world;
        Color = color;
        Shape = mesh.Shape;
        Size = mesh.Size;
        Offset = mesh.Offset;
        return true;
    }
}

/// The meshes of a still subtree, every one in a batch, kept as how many sit in each batch: reported
/// a frame at a time by those counts, not mesh by mesh (see <see cref="StaticBatchPlanner.Group"/>).
public sealed class SettledGroup
{
    internal StaticBatchPlanner? Owner;
    internal bool Valid;
    internal long SeenFrame = -1;
    // Counts the formings: a mesh belongs to the group only as formed last.
    internal long Generation;
    internal StaticBatch[] Batches;
    internal int[] Counts;
    internal int BatchCount;

    /// Room for this many batches before it grows: made up front, a group formed in play allocates nothing.
    public SettledGroup(int batches = 2)
    {
        Batches = new StaticBatch[Math.Max(batches, 1)];
        Counts = new int[Batches.Length];
    }

    /// No longer speaks for its meshes (the subtree's list of meshes changed); formed again when still.
    public void Drop() => Valid = false;

    internal void Clear()
    {
        Array.Clear(Batches, 0, BatchCount);
        BatchCount = 0;
    }

    internal void Count(StaticBatch batch)
    {
        for (int i = BatchCount - 1; i >= 0; i--)
            if (Batches[i] == batch)
            {
                Counts[i]++;
                return;
            }
        if (BatchCount == Batches.Length)
        {
            Array.Resize(ref Batches, BatchCount * 2);
            Array.Resize(ref Counts, BatchCount * 2);
        }
        Batches[BatchCount] = batch;
        Counts[BatchCount++] = 1;
    }
}
