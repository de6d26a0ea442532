using System.Numerics;

namespace TollLane.Platform.Rendering;

/// The scene's light, worked out per face when its vertices are written (once for a static batch, each
/// frame only for what moves), so it costs the rasteriser nothing. High: a warm key light from one side
/// over a hemisphere of cool sky above and darker ground bounce below. Low: one plain directional term.
public sealed class SceneLight
{
    /// Towards the light: from the right, above and a little in front, so shadows fall left where the
    /// camera sees them and the fronts it looks at still catch some of the key.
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

    public static readonly SceneLight High = new(new Vector3(0.6f, 0.72f, -0.3f),
        key: new Vector3(0.55f, 0.47f, 0.36f), sky: new Vector3(0.58f, 0.63f, 0.76f), ground: new Vector3(0.46f, 0.42f, 0.37f), hemisphere: true);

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
