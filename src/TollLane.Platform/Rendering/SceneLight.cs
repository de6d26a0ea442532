using System.Numerics;

namespace TollLane.Platform.Rendering;

/// The scene's light, worked out per face when its vertices are written (once for a static batch, each
/// frame only for what moves), so it costs the rasteriser nothing. High: a warm key light from one side
/// over a hemisphere of cool sky above and darker ground bounce below. Low: one plain directional term.
public sealed class SceneLight
{
    /// Towards the light: from the right, above and a little in front of the camera.
    public readonly Vector3 Direction;
    public readonly Vector3 Key, Sky, Ground;
    public readonly bool Hemisphere;

    SceneLight(Vector3 direction, Vector3 key, Vector3 sky, Vector3 ground, bool hemisphere)
    {
        Direction = Vector3.Normalize(direction);
        Key = key;
        Sky = sky;
        Ground = ground;
        Hemisphere = hemisphere;
    }

    public static readonly SceneLight High = new(new Vector3(0.5f, 0.8f, -0.45f),
        key: new Vector3(0.62f, 0.53f, 0.40f), sky: new Vector3(0.50f, 0.57f, 0.70f), ground: new Vector3(0.34f, 0.31f, 0.27f), hemisphere: true);

    /// The flat look slow machines keep.
    public static readonly SceneLight Low = new(new Vector3(0.35f, 1f, -0.55f), Vector3.Zero, Vector3.Zero, Vector3.Zero, hemisphere: false);

    public static SceneLight For(bool high) => high ? High : Low;

    /// The colour a face of the given outward unit normal shows; a zero normal keeps the colour.
    public Rgba Shade(Rgba color, Vector3 normal)
    {
        if (normal == Vector3.Zero) return color;
        float diffuse = MathF.Max(0f, Vector3.Dot(normal, Direction));
        if (!Hemisphere)
        {
            float k = MathF.Min(0.58f + 0.45f * diffuse, 1f);
            return new Rgba((byte)(color.R * k), (byte)(color.G * k), (byte)(color.B * k), color.A);
        }
        float up = normal.Y * 0.5f + 0.5f;
        var light = Vector3.Lerp(Ground, Sky, up) + Key * diffuse;
        return new Rgba(Channel(color.R, light.X), Channel(color.G, light.Y), Channel(color.B, light.Z), color.A);
    }

    static byte Channel(byte c, float k) => (byte)MathF.Min(c * k + 0.5f, 255f);
}
