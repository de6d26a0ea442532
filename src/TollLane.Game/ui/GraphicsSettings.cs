using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Game.UI;

/// The graphics option: Low (the plain look, for slow machines), High (lit, shadowed, themed scenery) or
/// Smooth (High with smoothed edges where the renderer has no multisampling, which there costs about
/// as much processor time again). Switches the scene's detail on and off; the renderer reads the rest.
public sealed class GraphicsSettings : Component
{
    public const string SaveKey = "graphics";
    /// Scenery only High shows, and its plain stand-ins only Low shows.
    public readonly List<GameObject> highOnly = new(), lowOnly = new();
    public const int LowLevel = 0, HighLevel = 1, SmoothLevel = 2;
    public UIImage? highChoice, lowChoice, smoothChoice;
    public Rgba chosenColor, otherColor;
    int level = HighLevel;
    bool loaded;

    /// The saved choice: 0 Low, 2 Smooth, absent or any other value High.
    int Level
    {
        get
        {
            if (!loaded)
            {
                int saved = World.Store.GetInt(SaveKey, HighLevel);
                level = saved is LowLevel or SmoothLevel ? saved : HighLevel;
                loaded = true;
            }
            return level;
        }
    }

    /// The High look (High or Smooth).
    public bool High => Level != LowLevel;

    /// Whether edges are to be smoothed where the renderer does not multisample.
    public bool Smooth => Level == SmoothLevel;

    /// Text for scripts: "Low", "High" or "Smooth".
    public string Name => Level switch { LowLevel => "Low", SmoothLevel => "Smooth", _ => "High" };

    /// Raised after a switch, so a renderer rebuilds what it baked.
    public event Action? Changed;

    protected override void Awake() => Apply();

    public void Set(bool toHigh) => SetLevel(toHigh ? HighLevel : LowLevel);

    public void SetLevel(int to)
    {
        World.Store.SetInt(SaveKey, to);
        if (to == Level) return;
        bool lookChanged = (to == LowLevel) != (level == LowLevel);
        level = to;
        Apply();
        if (lookChanged) Changed?.Invoke();
    }

    public void SET_HIGH() => SetLevel(HighLevel);
    public void SET_LOW() => SetLevel(LowLevel);
    public void SET_SMOOTH() => SetLevel(SmoothLevel);

    void Apply()
    {
        bool on = High;
        for (int i = 0; i < highOnly.Count; i++) if (!highOnly[i].IsDestroyed) highOnly[i].SetActive(on);
        for (int i = 0; i < lowOnly.Count; i++) if (!lowOnly[i].IsDestroyed) lowOnly[i].SetActive(!on);
        int l = Level;
        if (lowChoice != null) lowChoice.Color = l == LowLevel ? chosenColor : otherColor;
        if (highChoice != null) highChoice.Color = l == HighLevel ? chosenColor : otherColor;
        if (smoothChoice != null) smoothChoice.Color = l == SmoothLevel ? chosenColor : otherColor;
    }
}
