using TollLane.Platform.Scene;
using static TollLane.Game.UI.UiElements;

namespace TollLane.Game.UI;

/// Shows an interface element exactly while this object is shown: a label over a 3D object that
/// lives on a canvas rather than under the object.
public sealed class ShowWith : Component
{
    public GameObject? target;

    protected override void OnEnable() => Show(target, true);
    protected override void OnDisable() => Show(target, false);
}
