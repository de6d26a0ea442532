using TollLane.Platform.Scene;

namespace TollLane.Game.Rewards;

/// The HUD's shop button.
public sealed class OpenButtonShopButton : Component
{
    public void Click_Open() => Singleton<ShopManager>()?.OpenShop();
}
