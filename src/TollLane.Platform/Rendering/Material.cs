namespace TollLane.Platform.Rendering;

/// An object's own material instance: named colour properties. The drawn colour is the base colour
/// ("_BaseColor" when set, else Main) tinted by "_MainColor" when set.
public sealed class Material
{
    readonly Dictionary<string, Rgba> colors = new();
    public Rgba Main;

    public Material(Rgba main) { Main = main; }

    public void SetColor(string property, Rgba value) => colors[property] = value;

    public bool TryGetColor(string property, out Rgba value) => colors.TryGetValue(property, out value);

    public Rgba DrawColor
    {
        get
        {
            var c = colors.TryGetValue("_BaseColor", out var b) ? b : Main;
            if (!colors.TryGetValue("_MainColor", out var t)) return c;
            return new Rgba((byte)(c.R * t.R / 255), (byte)(c.G * t.G / 255), (byte)(c.B * t.B / 255), (byte)(c.A * t.A / 255));
        }
    }
}
