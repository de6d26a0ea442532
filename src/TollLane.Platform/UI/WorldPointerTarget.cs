using TollLane.Platform.Physics;
using TollLane.Platform.Scene;

namespace TollLane.Platform.UI;

/// Lets the pointer events reach a box volume in the 3D scene, as if it were an interface element:
/// a press on it goes to the handlers on its object and up its parents. Only enabled targets on
/// shown objects take the pointer, and only where no interface element is in front.
public sealed class WorldPointerTarget : Component
{
    BoxCollider? volume;

    public BoxCollider? Volume => volume ??= GetComponent<BoxCollider>();

    protected internal override void OnEnable() => EventSystem.Of(World).AddWorldTarget(this);
    protected internal override void OnDisable() => EventSystem.Of(World).RemoveWorldTarget(this);
    protected internal override void OnDestroy() => EventSystem.Of(World).RemoveWorldTarget(this);
}
