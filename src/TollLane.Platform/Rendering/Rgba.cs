/*
 * Holds a colour as four bytes; its helpers return new values.
 */
namespace TollLane.Platform.Rendering;

/// An 8-bit colour with transparency.
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static Rgba Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest: 0.5 gives 128.
    /// </summary>
    public Rgba WithAlpha(float a) => new(R, G, B, (byte)Math.Clamp(a * 255f + 0.5f, 0f, 255f));
    /// <summary>
    /// Truncates, unlike WithAlpha: 255 scaled by 0.5 gives 127.
    /// </summary>
    public Rgba Scale(float k) => new((byte)Math.Clamp(R * k, 0, 255), (byte)Math.Clamp(G * k, 0, 255), (byte)Math.Clamp(B * k, 0, 255), A);
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
}
