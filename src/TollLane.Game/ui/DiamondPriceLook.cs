using TollLane.Platform.Rendering;
using TollLane.Platform.UI;

namespace TollLane.Game.UI;

/// A button that costs diamonds takes the buy button's too-dear grey while the balance is short,
/// like the cash buttons do; the diamond wallet refreshes it on every change of the balance.
public sealed class DiamondPriceLook
{
    public UIImage? background;
    public int price;
    public Rgba affordable;

    public bool Affordable { get; private set; }

    public void Refresh(int diamonds)
    {
        Affordable = diamonds >= price;
        if (background != null) background.Color = Affordable ? affordable : Palette.Grey;
    }
}
