using System.Numerics;

namespace TollLane.Platform.Scene;

/// Position, rotation and scale relative to the parent. World values are computed on demand.
public sealed class Transform
{
    public readonly GameObject GameObject;
    internal readonly List<Transform> children = new();
    Transform? parent;

    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    long placeStamp, contentStamp;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (value == localPosition) return;
            localPosition = value;
            Placed();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            if (value == localRotation) return;
            localRotation = value;
            Placed();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (value == localScale) return;
            localScale = value;
            Placed();
        }
    }

    /// A renderer's own record of this node between frames.
    public object? DrawState;

    /// The scene's change count (<see cref="World.ChangeCount"/>) when this node last moved, turned or scaled.
    public long PlaceStamp => placeStamp;

    /// The change count when anything drawn at or below this node last changed, other than this node's own
    /// place: a descendant moved, an object on the way down was switched on or off, made, destroyed or
    /// given another parent, a component added or switched, a mesh reshaped or recoloured. A parent's is
    /// never older than its children's, so a drawing pass can take a subtree whose count it has seen as it was.
    public long ContentStamp => contentStamp;

    // Cars set their place every frame: the common case, a parent already marked, stays a few instructions.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    void Placed()
    {
        long now = world.changeCount;
        placeStamp = now;
        var p = parent;
        if (p != null && p.contentStamp != now) p.ContentChanged(now);
    }

    /// Marks this node and its parents as changed (see <see cref="ContentStamp"/>).
    public void ContentChanged() => ContentChanged(world.changeCount);

    void ContentChanged(long now)
    {
        // A parent already at this count has had its own parents marked with it too.
        for (var t = this; t != null && t.contentStamp != now; t = t.parent) t.contentStamp = now;
    }

    internal Transform(GameObject owner)
    {
        GameObject = owner;
        world = owner.World;
    }

    readonly World world;

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int i) => children[i];

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("a transform cannot become its own descendant");
        var worldPos = Position;
        var worldRot = Rotation;
        bool wasRoot = parent == null;
        parent?.ContentChanged();
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        // The new parents are marked from the parent up: this node may carry the count already, and
        // stopping at it would leave them unmarked.
        long now = world.changeCount;
        placeStamp = now;
        contentStamp = now;
        newParent?.ContentChanged(now);
        if (GameObject.inWorld && wasRoot != (newParent == null)) GameObject.World.RootChanged(this, newParent == null);
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
        }
        if (GameObject.inWorld) GameObject.World.RefreshActivation(GameObject);
    }

    public Vector3 Position
    {
        get => parent == null ? LocalPosition : parent.TransformPoint(LocalPosition);
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => parent == null ? LocalRotation : Quaternion.Normalize(parent.Rotation * LocalRotation);
        set => LocalRotation = parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
    }

    public Vector3 LossyScale => parent == null ? LocalScale : parent.LossyScale * LocalScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    // Most nodes (roads, cars, their parts) neither turn nor scale: those steps are skipped, which gives
    // exactly the same result as doing them.
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = local;
        for (var t = this; t != null; t = t.parent)
        {
            if (t.LocalScale != Vector3.One) p *= t.LocalScale;
            if (!t.LocalRotation.IsIdentity) p = Vector3.Transform(p, t.LocalRotation);
            p += t.LocalPosition;
        }
        return p;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = parent == null ? world : parent.InverseTransformPoint(world);
        p -= LocalPosition;
        if (!LocalRotation.IsIdentity) p = Vector3.Transform(p, Quaternion.Inverse(LocalRotation));
        return LocalScale == Vector3.One ? p : p / LocalScale;
    }

    /// Local-to-world matrix (row-vector convention of System.Numerics).
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var m = Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);
            return parent == null ? m : m * parent.LocalToWorld;
        }
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;
}
