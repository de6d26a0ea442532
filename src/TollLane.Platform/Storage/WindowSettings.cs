using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace TollLane.Platform.Storage;

/// A rectangle of the desktop in pixels: a monitor, or a window's place.
public readonly record struct ScreenRect(int X, int Y, int Width, int Height);

/// Where the window was and how it looked, kept in a small file beside the save (never in the save:
/// it belongs to this computer, not to the game). The place is the windowed one, also while full
/// screen, so leaving full screen goes back to it.
public sealed class WindowSettings
{
    public const string FileName = "window.json";
    /// Of a remembered place this much must show on a monitor, or it counts as lost.
    public const int MinVisibleWidth = 120, MinVisibleHeight = 60;

    public int X { get; set; }
    public int Y { get; set; }
    public int Width { get; set; }
    public int Height { get; set; }
    public bool Fullscreen { get; set; }
    public int Monitor { get; set; }

    [JsonIgnore]
    public ScreenRect Place => new(X, Y, Width, Height);

    /// The settings in the file, or null when there is none or it cannot be read (a new start then).
    public static WindowSettings? Load(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var s = JsonSerializer.Deserialize(File.ReadAllText(path), WindowSettingsJson.Default.WindowSettings);
            return s != null && s.Width > 0 && s.Height > 0 ? s : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    /// Writes the file through a temporary one, so a crash mid-write leaves the old one.
    public void Save(string path)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) PrivateFiles.CreateFolder(dir);
        var temp = path + ".tmp";
        PrivateFiles.WriteAllText(temp, JsonSerializer.Serialize(this, WindowSettingsJson.Default.WindowSettings));
        File.Move(temp, path, overwrite: true);
    }

    /// Where to open the window: the remembered place when enough of it shows on one of the monitors
    /// (that monitor becomes its monitor), otherwise the same size, shrunk to fit, centred on the
    /// primary monitor. No monitors known: the place as it is.
    public static WindowSettings Resolve(WindowSettings saved, IReadOnlyList<ScreenRect> monitors, int primary = 0)
    {
        var result = new WindowSettings { X = saved.X, Y = saved.Y, Width = saved.Width, Height = saved.Height, Fullscreen = saved.Fullscreen, Monitor = saved.Monitor };
        if (monitors.Count == 0) return result;
        var place = saved.Place;
        int best = -1, bestArea = 0;
        for (int i = 0; i < monitors.Count; i++)
        {
            var m = monitors[i];
            int w = Math.Min(place.X + place.Width, m.X + m.Width) - Math.Max(place.X, m.X);
            int h = Math.Min(place.Y + place.Height, m.Y + m.Height) - Math.Max(place.Y, m.Y);
            if (w < Math.Min(MinVisibleWidth, place.Width) || h < Math.Min(MinVisibleHeight, place.Height)) continue;
            int area = w * h;
            if (area > bestArea) { best = i; bestArea = area; }
        }
        if (best >= 0)
        {
            result.Monitor = best;
            return result;
        }
        int p = primary >= 0 && primary < monitors.Count ? primary : 0;
        var home = monitors[p];
        result.Width = Math.Min(saved.Width, home.Width);
        result.Height = Math.Min(saved.Height, home.Height);
        result.X = home.X + (home.Width - result.Width) / 2;
        result.Y = home.Y + (home.Height - result.Height) / 2;
        result.Monitor = p;
        return result;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}x{1} at {2},{3} on monitor {4}{5}", Width, Height, X, Y, Monitor, Fullscreen ? ", full screen" : "");
}

// Read on the window's thread before the window opens: generated code spares a start the
// reflection-based reader's first use, which costs more than the whole file.
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(WindowSettings))]
internal sealed partial class WindowSettingsJson : JsonSerializerContext
{
}
