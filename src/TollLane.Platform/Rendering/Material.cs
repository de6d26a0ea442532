namespace TollLane.Platform.Rendering;

/// An object's own material instance: named colour properties. The drawn colour is the base colour
/// ("_BaseColor" when set, else Main) tinted by "_MainColor" when set.
public sealed class Material
{
    readonly Dictionary<string, Rgba> colors = new();
    readonly MeshRenderer? mesh;
    Rgba main, drawColor;

    public Material(Rgba main) : this(main, null) { }

    internal Material(Rgba main, MeshRenderer? mesh)
    {
        this.main = main;
        this.mesh = mesh;
        drawColor = main;
    }

    public Rgba Main
    {
        get => main;
        set
        {
            main = value;
            Resolve();
        }
    }

    public void SetColor(string property, Rgba value)
    {
        colors[property] = value;
        Resolve();
    }

    public bool TryGetColor(string property, out Rgba value) => colors.TryGetValue(property, out value);

    /// Worked out when a colour is set, as renderers read it for every mesh every frame.
    public Rgba DrawColor => drawColor;

    void Resolve()
    {
        var c = colors.TryGetValue("_BaseColor", out var b) ? b : main;
        var resolved = colors.TryGetValue("_MainColor", out var t)
            ? new Rgba((byte)(c.R * t.R / 255), (byte)(c.G * t.G / 255), (byte)(c.B * t.B / 255), (byte)(c.A * t.A / 255))
            : c;
        if (resolved == drawColor) return;
        drawColor = resolved;
        mesh?.Changed();
    }
}
