using Raylib_cs;
using TollLane.Platform.Services;
using TollLane.Platform.Storage;

namespace TollLane.Desktop.Window;

/// The window's place and look, remembered beside the save (none for screenshots): put back at
/// start, full screen on and off as the game asks, written at the end.
sealed class WindowPlacement
{
    readonly string? settingsPath;
    readonly WindowSettings windowed = new();
    bool fullscreenApplied;

    public WindowPlacement(string? settingsPath) { this.settingsPath = settingsPath; }

    /// What the player last chose; the game's display setting follows it.
    public bool FullscreenWanted;

    /// The remembered settings, or null (none kept, or a screenshot run).
    public WindowSettings? Load() => settingsPath != null ? WindowSettings.Load(settingsPath) : null;

    /// Puts the window where it was last time, or, when no monitor shows that place any more, in the
    /// middle of the primary one; then full screen if it was.
    public void Place(WindowSettings? remembered)
    {
        if (settingsPath == null) return;
        if (remembered != null)
        {
            int count = Raylib.GetMonitorCount();
            var monitors = new ScreenRect[Math.Max(0, count)];
            for (int i = 0; i < monitors.Length; i++)
            {
                var at = Raylib.GetMonitorPosition(i);
                monitors[i] = new ScreenRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            }
            var place = WindowSettings.Resolve(new WindowSettings
            {
                X = remembered.X, Y = remembered.Y, Width = Raylib.GetScreenWidth(), Height = Raylib.GetScreenHeight(),
                Fullscreen = remembered.Fullscreen, Monitor = remembered.Monitor,
            }, monitors);
            if (place.Width != Raylib.GetScreenWidth() || place.Height != Raylib.GetScreenHeight()) Raylib.SetWindowSize(place.Width, place.Height);
            Raylib.SetWindowPosition(place.X, place.Y);
            FullscreenWanted = place.Fullscreen;
        }
        NoteWindowedPlace();
        if (FullscreenWanted) ApplyFullscreen(true);
    }

    /// After the steps: full screen on or off when the game asked, else the windowed place noted.
    public void Follow(DisplayMode display)
    {
        if (FullscreenWanted != fullscreenApplied)
        {
            ApplyFullscreen(FullscreenWanted);
            display.SetByHost(FullscreenWanted);
        }
        else NoteWindowedPlace();
    }

    void NoteWindowedPlace()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen() || Raylib.IsWindowMinimized()) return;
        var at = Raylib.GetWindowPosition();
        int x = (int)at.X, y = (int)at.Y, w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (x == windowed.X && y == windowed.Y && w == windowed.Width && h == windowed.Height) return;
        windowed.X = x;
        windowed.Y = y;
        windowed.Width = w;
        windowed.Height = h;
        windowed.Monitor = Raylib.GetCurrentMonitor();
    }

    /// Full screen is a borderless window over the whole monitor: no mode switch, quick to leave.
    void ApplyFullscreen(bool on)
    {
        // Asked once a change: a window manager that refuses leaves the flag as it was, and asking
        // again every frame would make the window flicker.
        fullscreenApplied = on;
        if (on != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) != on)
            Console.Error.WriteLine("The window manager did not let the window go full screen " + (on ? "on" : "off") + ".");
    }

    public void Save()
    {
        if (settingsPath == null) return;
        windowed.Fullscreen = FullscreenWanted;
        try { windowed.Save(settingsPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Could not remember the window's place in " + settingsPath + ": " + e.Message);
        }
    }
}
