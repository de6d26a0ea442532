using System.Globalization;
using System.Numerics;
using Raylib_cs;
using TollLane.Game.Core;
using TollLane.Game.Scene;
using TollLane.Platform.Storage;
using TollLane.Scripting;

namespace TollLane.Desktop.Window;

/// The desktop host: a resizable window that feeds input, steps the session and draws it.
public sealed class DesktopWindow
{
    const int StartWidth = 1280, StartHeight = 720;

    readonly ScreenCapture? capture;
    readonly int frames;
    readonly FramePacer pacer = new();
    readonly FrameRateMeter meter;
    readonly WindowPlacement placement;
    bool edgeFilter, multisampled;

    DesktopWindow(string? screenshotPath, int frames, string? settingsPath)
    {
        capture = screenshotPath == null ? null : new ScreenCapture(screenshotPath);
        this.frames = Math.Max(1, frames);
        meter = new FrameRateMeter(capture != null, this.frames);
        placement = new WindowPlacement(screenshotPath == null ? settingsPath : null);
    }

    /// Average frames per second of the run, leaving out the first frames (start-up hitches); 0 before any frame.
    public double AverageFps => meter.AverageFps;

    bool ScreenshotMode => capture != null;

    public const string NoDisplayMessage = "No display found: set DISPLAY, or use --headless";

    /// Checks the display first (so a missing one is found before the save is touched), then opens the
    /// save and loads the highway on workers while the window opens, and
    /// runs until the window is closed, or for <paramref name="frames"/> frames when a screenshot path is
    /// given (then the last frame is saved there). A save that cannot be opened is explained with its ways
    /// forward; closing that screen gives <see cref="ExitCodes.SaveUnreadable"/>. Otherwise 0,
    /// <see cref="ExitCodes.Failed"/> when the screenshot could not be written or the setup script failed
    /// (a <see cref="ScriptFailedException"/>; any other exception goes on up with its trace),
    /// <see cref="ExitCodes.NotSaved"/> when the last changes could not be written,
    /// <see cref="ExitCodes.NoDisplay"/> without a display.
    public static int Run(SaveHost save, Func<KeyValueStore, HighwayData, GameSession> makeSession, string? screenshotPath, int frames, int width = StartWidth, int height = StartHeight, MsaaMode msaa = MsaaMode.Auto, string? settingsPath = null, bool sizeGiven = true, HighwayDataReader? highway = null) =>
        Run(save, makeSession, screenshotPath, frames, out _, width, height, msaa, settingsPath, sizeGiven, highway);

    /// As the run above, also giving the measured average frame rate.
    /// <paramref name="settingsPath"/> is the window's settings file (read at start, written at the end;
    /// never in a screenshot run); its size is used unless <paramref name="sizeGiven"/>. The highway's
    /// data comes from <paramref name="highway"/> when the caller began reading it, or is read here.
    public static int Run(SaveHost save, Func<KeyValueStore, HighwayData, GameSession> makeSession, string? screenshotPath, int frames, out double averageFps, int width = StartWidth, int height = StartHeight, MsaaMode msaa = MsaaMode.Auto, string? settingsPath = null, bool sizeGiven = true, HighwayDataReader? highway = null)
    {
        averageFps = 0;
        CloseSignals.Listen();
        var window = new DesktopWindow(screenshotPath, frames, settingsPath);
        using var display = DisplayCheck.Connect();
        if (display == null)
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return ExitCodes.NoDisplay;
        }
        // The display answers, so the save is opened and the highway loaded while the window's place is
        // read and the window is made.
        var early = new SessionStart(save.TryOpen, data => makeSession(save.Store!, data), highway);
        var remembered = window.placement.Load();
        if (remembered != null && !sizeGiven)
        {
            width = Math.Max(480, remembered.Width);
            height = Math.Max(270, remembered.Height);
        }
        if (!WindowStartup.Open(width, height, msaa, out var renderer, out bool multisampled))
        {
            early.Abandon();
            Console.Error.WriteLine(NoDisplayMessage);
            return ExitCodes.NoDisplay;
        }
        window.edgeFilter = msaa == MsaaMode.Filter;
        window.multisampled = multisampled;
        if (window.ScreenshotMode) Console.WriteLine("renderer " + (renderer ?? "unknown") + (multisampled ? ", msaa 4x" : window.edgeFilter ? ", msaa off, edge filter" : ", msaa off"));
        try
        {
            WindowStartup.Settle();
            window.placement.Place(remembered);
            using var font = UiFont.Load();
            int result = window.RunWithSave(font, save, makeSession, early);
            averageFps = window.AverageFps;
            if (window.ScreenshotMode)
            {
                Console.WriteLine("fps_avg " + averageFps.ToString("0.0", CultureInfo.InvariantCulture));
                Console.WriteLine("cpu_cores " + window.meter.CpuCores.ToString("0.00", CultureInfo.InvariantCulture));
            }
            return result;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// The drawing states of the first frame, used once while the workers make the session, so the
    /// software renderer's pipelines are built then rather than in that frame. The frame clears it all.
    static void Warm(SceneRenderer scene, UiFont font)
    {
        scene.Warm(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.DrawRectangleRounded(new Rectangle(0f, 0f, 8f, 8f), 0.5f, 4, Color.White);
        font.Draw(WarmText, Vector2.Zero, 8f, Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    static readonly byte[] WarmText = UiFont.NullTerminated("0");

    int RunWithSave(UiFont font, SaveHost save, Func<KeyValueStore, HighwayData, GameSession> makeSession, SessionStart early)
    {
        var screens = new SaveScreens(font, capture, frames, pacer, meter);
        // Made while the workers still make the session, by a thread that would only wait for them.
        using var scene = new SceneRenderer { EdgeFilter = edgeFilter, Multisampled = multisampled };
        Warm(scene, font);
        var (opened, session, failure) = early.Take();
        if (!opened)
        {
            var stopped = screens.OpenOrExplain(save);
            if (stopped != null) return stopped.Value;
            (session, failure) = SessionStart.Make(() => makeSession(save.Store!, early.Data));
        }
        if (failure != null)
        {
            // A setup script that fails is reported as in headless mode.
            Console.Error.WriteLine(failure);
            return ExitCodes.Failed;
        }
        int result = new FrameLoop(capture, frames, pacer, meter, placement).Run(font, session!, scene);
        placement.Save();
        int saved = screens.QuitSave(save);
        return result != 0 ? result : saved;
    }
}
