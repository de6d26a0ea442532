using TollLane.Platform.Storage;

namespace TollLane.Tests.Storage;

public class WindowSettingsTests
{
    static readonly ScreenRect[] TwoMonitors = { new(0, 0, 1920, 1080), new(1920, 0, 2560, 1440) };

    [Theory]
    // On the second monitor: kept, and that monitor is its monitor.
    [InlineData(2200, 100, 1280, 720, 2200, 100, 1)]
    // Half over the edge of the first one: enough shows, kept.
    [InlineData(-600, 200, 1280, 720, -600, 200, 0)]
    // Where a third monitor used to be, right of both: centred on the primary.
    [InlineData(5000, 300, 1280, 720, 320, 180, 0)]
    // Only a sliver (under the minimum) shows: lost too.
    [InlineData(1860, -700, 1280, 720, 320, 180, 0)]
    public void A_place_no_monitor_shows_falls_back_to_the_primary_centre(int x, int y, int w, int h, int ex, int ey, int monitor)
    {
        var placed = WindowSettings.Resolve(new WindowSettings { X = x, Y = y, Width = w, Height = h, Monitor = 2 }, TwoMonitors);
        Assert.Equal((ex, ey, w, h, monitor), (placed.X, placed.Y, placed.Width, placed.Height, placed.Monitor));
    }

    [Fact]
    public void A_window_larger_than_the_primary_is_shrunk_to_it_and_the_file_round_trips()
    {
        var placed = WindowSettings.Resolve(new WindowSettings { X = 9000, Y = 9000, Width = 3000, Height = 2000, Fullscreen = true }, TwoMonitors);
        Assert.Equal((0, 0, 1920, 1080, true), (placed.X, placed.Y, placed.Width, placed.Height, placed.Fullscreen));

        var dir = Directory.CreateTempSubdirectory("tolllane-window");
        try
        {
            var path = Path.Combine(dir.FullName, WindowSettings.FileName);
            Assert.Null(WindowSettings.Load(path));
            placed.Save(path);
            var back = WindowSettings.Load(path)!;
            Assert.Equal((placed.X, placed.Y, placed.Width, placed.Height, placed.Fullscreen), (back.X, back.Y, back.Width, back.Height, back.Fullscreen));
            File.WriteAllText(path, "{ not json");
            Assert.Null(WindowSettings.Load(path));
            // A file as earlier versions wrote it: every field comes back.
            File.WriteAllText(path, "{\n  \"X\": -40,\n  \"Y\": 25,\n  \"Width\": 1600,\n  \"Height\": 900,\n  \"Fullscreen\": true,\n  \"Monitor\": 1\n}");
            var old = WindowSettings.Load(path)!;
            Assert.Equal((-40, 25, 1600, 900, true, 1), (old.X, old.Y, old.Width, old.Height, old.Fullscreen, old.Monitor));
        }
        finally { dir.Delete(true); }
    }
}
