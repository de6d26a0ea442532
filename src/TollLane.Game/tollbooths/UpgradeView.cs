using TollLane.Game.Camera;
using TollLane.Game.Core;
using TollLane.Game.UI;
using TollLane.Platform.Scene;

namespace TollLane.Game.TollBooths;

/// A booth or rest area with a zoomed upgrade view of its own.
public interface IUpgradeViewOwner
{
    /// Closes the view while another one takes the camera over.
    void LeaveUpgradeModeWithoutCamera();
}

/// The zoomed upgrade view of a booth or rest area: its panel, the camera's flight in and back, and
/// the registry's note of which view is open, so that opening one view closes the other.
public sealed class UpgradeView
{
    public UIBehaviour? panel;
    public Transform? camTarget;
    public float orthoSize;
    readonly IUpgradeViewOwner owner;
    bool open;

    public UpgradeView(IUpgradeViewOwner owner, float orthoSize)
    {
        this.owner = owner;
        this.orthoSize = orthoSize;
    }

    public bool IsOpen => open;

    /// Opens the panel; the global panel makes room.
    public void Open(GameManager? gameManager)
    {
        panel?.Open();
        gameManager?.HideGlobalPanel();
        open = true;
    }

    /// Flies the camera to the view. From another open view it flies straight across and keeps the way
    /// back to play it had, and that view closes; x is the owner's place along the highway.
    public void FlyIn(TollBoothManager? registry, MoveCamera? cam, float x)
    {
        var other = OtherOpenView(registry);
        if (other != null)
        {
            if (cam != null && camTarget != null) cam.GoToUpgradeUIWithoutRedifineCamLeavePosition(camTarget, x, orthoSize);
            other.LeaveUpgradeModeWithoutCamera();
        }
        else if (cam != null && camTarget != null) cam.GoToUpgradeUI(camTarget, orthoSize);
        registry?.SaveLastUpgradeView(owner);
    }

    IUpgradeViewOwner? OtherOpenView(TollBoothManager? registry)
    {
        if (registry == null) return null;
        if (registry.tollBoothLastUpgradeUI is { } booth && booth != owner) return booth;
        if (registry.restAreaLastUpgradeUI is { } area && area != owner) return area;
        return null;
    }

    /// Closes the panel and leaves the camera where it is.
    public void CloseWithoutCamera()
    {
        panel?.Close();
        open = false;
    }

    /// Closes the panel, flies the camera back to play and brings the global panel back.
    public void Leave(TollBoothManager? registry, GameManager? gameManager, MoveCamera? cam)
    {
        cam?.LeaveUpgradeUI();
        panel?.Close();
        gameManager?.UnHideGlobalPanel();
        open = false;
        registry?.RemoveLastUpgradeUI();
    }
}
