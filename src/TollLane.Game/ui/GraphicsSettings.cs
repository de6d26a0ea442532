using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Game.UI;

/// The graphics option: High (lit, shadowed, smoothed, themed scenery) or Low (the plain look, for slow
/// machines). Switches the scene's detail on and off; the renderer reads High for its own part.
public sealed class GraphicsSettings : Component
{
    public const string SaveKey = "graphics";
    /// Scenery only High shows, and its plain stand-ins only Low shows.
    public readonly List<GameObject> highOnly = new(), lowOnly = new();
    public UIImage? highChoice, lowChoice;
    public Rgba chosenColor, otherColor;
    bool high = true, loaded;

    /// High unless the player chose Low (absent or any other value than 0 reads as High).
    public bool High
    {
        get
        {
            if (!loaded)
            {
                high = World.Store.GetInt(SaveKey, 1) != 0;
                loaded = true;
            }
            return high;
        }
    }

    /// Text for scripts: "High" or "Low".
    public string Name => High ? "High" : "Low";

    /// Raised after a switch, so a renderer rebuilds what it baked.
    public event Action? Changed;

    protected override void Awake() => Apply();

    public void Set(bool toHigh)
    {
        World.Store.SetInt(SaveKey, toHigh ? 1 : 0);
        if (toHigh == High) return;
        high = toHigh;
        Apply();
        Changed?.Invoke();
    }

    public void SET_HIGH() => Set(true);
    public void SET_LOW() => Set(false);

    void Apply()
    {
        bool on = High;
        for (int i = 0; i < highOnly.Count; i++) if (!highOnly[i].IsDestroyed) highOnly[i].SetActive(on);
        for (int i = 0; i < lowOnly.Count; i++) if (!lowOnly[i].IsDestroyed) lowOnly[i].SetActive(!on);
        if (highChoice != null) highChoice.Color = on ? chosenColor : otherColor;
        if (lowChoice != null) lowChoice.Color = on ? otherColor : chosenColor;
    }
}
