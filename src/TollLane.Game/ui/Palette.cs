using TollLane.Platform.Rendering;

namespace TollLane.Game.UI;

/// The interface's colours: every panel, badge and button takes its colours from here.
public static class Palette
{
    // Panel cards are opaque: the road and the booth offers must not show through them.
    public static readonly Rgba Card = new(30, 38, 56);
    // Badges and pills are opaque too: a road line through the cash counter reads as a stroke.
    public static readonly Rgba Badge = new(28, 36, 52);
    public static readonly Rgba CardLight = new(255, 255, 255, 26);
    public static readonly Rgba Track = new(255, 255, 255, 40);
    public static readonly Rgba Faint = new(255, 255, 255, 150);
    public static readonly Rgba Shade = new(10, 14, 24, 150);
    public static readonly Rgba Locked = new(70, 78, 92, 230);
    public static readonly Rgba Warning = new(120, 30, 24, 220);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public static readonly Rgba Gold = Rgba.Hex(0xffd54a);
    public static readonly Rgba DarkGold = Rgba.Hex(0xc77800);
    public static readonly Rgba CashGain = Rgba.Hex(0xffd23c);
    public static readonly Rgba Amber = Rgba.Hex(0xf9a825);
    public static readonly Rgba Orange = Rgba.Hex(0xfb8c00);
    public static readonly Rgba Green = Rgba.Hex(0x43a047);
    public static readonly Rgba Lime = Rgba.Hex(0x9ccc65);
    public static readonly Rgba Grey = Rgba.Hex(0x78808a);
    public static readonly Rgba Sky = Rgba.Hex(0xb3e5fc);
    public static readonly Rgba Pale = Rgba.Hex(0xdde3f0);
    public static readonly Rgba Blue = Rgba.Hex(0x1e88e5);
    public static readonly Rgba Red = Rgba.Hex(0xe53935);
}
