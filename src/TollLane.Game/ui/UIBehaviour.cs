using TollLane.Platform.Scene;

namespace TollLane.Game.UI;

/// The contract every pop-up panel is opened and closed through.
public abstract class UIBehaviour : Component
{
    public abstract void Open();
    public abstract void Close();
}
