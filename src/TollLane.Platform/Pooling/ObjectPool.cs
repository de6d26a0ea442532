using System.Numerics;
using TollLane.Platform.Scene;

namespace TollLane.Platform.Pooling;

/// Reuses objects made from one template. Idle objects wait switched off under the pool's holder.
public sealed class ObjectPool
{
    public readonly Template Template;
    readonly World world;
    readonly Stack<GameObject> idle = new();
    readonly GameObject holder;

    public ObjectPool(World world, Template template, int prewarm = 0, Transform? holderParent = null)
    {
        this.world = world;
        Template = template;
        holder = new GameObject(world, "Pool " + template.Name, holderParent);
        holder.SetActive(false);
        for (int i = 0; i < prewarm; i++) idle.Push(Make());
    }

    public int IdleCount => idle.Count;
    public int Created { get; private set; }

    /// Makes idle objects until the pool has made at least this many, so play never has to.
    public void Prewarm(int total)
    {
        while (Created < total) idle.Push(Make());
    }

    GameObject Make()
    {
        Created++;
        return world.Instantiate(Template, holder.Transform);
    }

    /// An object as a child of the parent, switched on.
    public GameObject Get(Transform? parent)
    {
        var go = Take();
        go.Transform.SetParent(parent, false);
        go.SetActive(true);
        return go;
    }

    /// An object at a world position and rotation with no parent, switched on.
    public GameObject Get(Vector3 position, Quaternion rotation)
    {
        var go = Take();
        go.Transform.SetParent(null, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation;
        go.SetActive(true);
        return go;
    }

    GameObject Take()
    {
        while (idle.Count > 0)
        {
            var go = idle.Pop();
            if (!go.IsDestroyed) return go;
        }
        var made = Make();
        made.SetActive(false);
        return made;
    }

    public void Release(GameObject go)
    {
        if (go.IsDestroyed) return;
        go.SetActive(false);
        go.Transform.SetParent(holder.Transform, false);
        idle.Push(go);
    }
}
