using System.Globalization;
using System.Numerics;
using Raylib_cs;
using TollLane.Game.Core;
using TollLane.Platform.Input;
using TollLane.Platform.Services;

namespace TollLane.Desktop.Window;

/// The desktop host: a resizable window that feeds input, steps the session and draws it.
public sealed class DesktopWindow
{
    const int StartWidth = 1280, StartHeight = 720;
    const float MaxStep = 0.1f;
    // Screenshots are of a given moment, so they advance by a fixed step whatever the machine's speed.
    const float ScreenshotStep = 1f / 60f;
    const int WarmupFrames = 10;
    const int MaxTouches = 10;
    const int ExitSaveError = 3;

    readonly string? screenshotPath;
    readonly int frames;
    readonly Random shakeRandom = new();
    readonly int[] touchIds = new int[MaxTouches];
    static readonly long[] TP = new long[4]; static long TA, TE;
    double timedSeconds;
    int timedFrames;
    float shakeAmplitude, shakeDuration, shakeLeft;

    DesktopWindow(string? screenshotPath, int frames)
    {
        this.screenshotPath = screenshotPath == null ? null : Path.GetFullPath(screenshotPath);
        this.frames = Math.Max(1, frames);
    }

    /// Average frames per second of the run, leaving out the first frames (start-up hitches); 0 before any frame.
    public double AverageFps => timedSeconds > 0 ? timedFrames / timedSeconds : 0;

    bool ScreenshotMode => screenshotPath != null;

    /// Opens the window and runs until it is closed, or for <paramref name="frames"/> frames when a screenshot
    /// path is given (then the last frame is saved there). With a start-up error no game runs: the window
    /// explains it and the result is 3. Otherwise 0, or 1 when the screenshot could not be written.
    public static int Run(Func<GameSession> makeSession, string? screenshotPath, int frames, string? startupError) =>
        Run(makeSession, screenshotPath, frames, startupError, out _);

    /// As <see cref="Run(Func{GameSession}, string?, int, string?)"/>, also giving the measured average frame rate.
    public static int Run(Func<GameSession> makeSession, string? screenshotPath, int frames, string? startupError, out double averageFps)
    {
        var window = new DesktopWindow(screenshotPath, frames);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(StartWidth, StartHeight, "TollLane");
        try
        {
            Raylib.SetTargetFPS(0);
            Raylib.SetWindowMinSize(480, 270);
            // Esc belongs to the game (closing panels), not to quitting.
            Raylib.SetExitKey(KeyboardKey.Null);
            using var font = UiFont.Load();
            int result = startupError != null
                ? window.RunError(font, startupError)
                : window.RunGame(font, makeSession);
            averageFps = window.AverageFps;
            if (window.ScreenshotMode)
                Console.WriteLine("fps_avg " + averageFps.ToString("0.0", CultureInfo.InvariantCulture));
            return result;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    int RunError(UiFont font, string error)
    {
        var screen = new ErrorScreen(font, error);
        for (int frame = 0; ; frame++)
        {
            bool last = ScreenshotMode && frame == frames - 1;
            if (!ScreenshotMode && Raylib.WindowShouldClose()) break;
            Raylib.BeginDrawing();
            screen.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            bool saved = !last || Capture();
            Raylib.EndDrawing();
            CountFrame(frame);
            if (last) return saved ? ExitSaveError : 1;
        }
        return ExitSaveError;
    }

    int RunGame(UiFont font, Func<GameSession> makeSession)
    {
        var session = makeSession();
        var world = session.World;
        using var scene = new SceneRenderer();
        var ui = new UiRenderer(session, font);
        Action<HapticKind> onVibrate = Shake;
        world.Haptics.Vibrated += onVibrate;
        bool active = true, everFocused = false;
        bool saved = true;
        try
        {
            for (int frame = 0; ; frame++)
            {
                if (ScreenshotMode ? frame >= frames : Raylib.WindowShouldClose()) break;

                if (!ScreenshotMode)
                {
                    // Focus is only trusted once the window manager has given it once, so a slow first
                    // focus does not pause the game at start-up.
                    bool focused = Raylib.IsWindowFocused();
                    everFocused |= focused;
                    bool nowActive = (focused || !everFocused) && !Raylib.IsWindowMinimized();
                    if (nowActive != active)
                    {
                        active = nowActive;
                        session.Pause(!active);
                    }
                }

                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                ui.Layout(w, h);
                if (ScreenshotMode) world.Input.BeginFrame();
                else FeedInput(world.Input);

                float real = Raylib.GetFrameTime();
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                session.Frame(ScreenshotMode ? ScreenshotStep : Math.Clamp(real, 0f, MaxStep));

                // A reload inside the frame makes a new camera and canvases; size them too.
                ui.Layout(w, h);
                Raylib.BeginDrawing();
                long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
                scene.Draw(world, ui.Camera, NextShake(real));
                long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
                ui.Draw();
                Rlgl.DrawRenderBatchActive();
                long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
                if (frame >= 10) { TP[0] += t1 - t0; TP[1] += t2 - t1; TP[2] += t3 - t2; TP[3]++; }
                if (frame == 10) TA = GC.GetAllocatedBytesForCurrentThread();
                if (frame == frames - 1) { double f = System.Diagnostics.Stopwatch.Frequency / 1000.0 * TP[3]; Console.WriteLine("TMP sim " + (TP[0] / f) + " scene " + (TP[1] / f) + " ui " + (TP[2] / f) + " allocB " + (GC.GetAllocatedBytesForCurrentThread() - TA)); }
                if (ScreenshotMode && frame == frames - 1)
                {
                    saved = Capture();
                    Console.WriteLine("scene meshes " + scene.DrawnMeshes + " culled " + scene.CulledMeshes + " draw_calls " + scene.MeshDrawCalls);
                }
                long t4 = System.Diagnostics.Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                long t5 = System.Diagnostics.Stopwatch.GetTimestamp();
                if (frame >= 10) TE += t5 - t4;
                if (frame == frames - 1) { double g = System.Diagnostics.Stopwatch.Frequency / 1000.0 * SceneRenderer.Q[3]; Console.WriteLine("TMP clear " + SceneRenderer.Q[0] / g + " walk " + SceneRenderer.Q[1] / g + " flush " + SceneRenderer.Q[2] / g); Console.WriteLine("TMP upload " + SceneRenderer.B[0] / g + " draw " + SceneRenderer.B[1] / g + " verts " + SceneRenderer.B[2] / SceneRenderer.Q[3]); Console.WriteLine("TMP end " + TE / (System.Diagnostics.Stopwatch.Frequency / 1000.0 * TP[3])); }
                CountFrame(frame);
            }
        }
        finally
        {
            world.Haptics.Vibrated -= onVibrate;
        }
        session.Quit();
        return saved ? 0 : 1;
    }

    void CountFrame(int frame)
    {
        // Short screenshot runs would otherwise measure nothing; they skip only the very first frame.
        int warmup = ScreenshotMode && frames <= WarmupFrames ? 1 : WarmupFrames;
        if (frame < warmup) return;
        timedSeconds += Raylib.GetFrameTime();
        timedFrames++;
    }

    /// Reads the finished back buffer before it is presented, so the image is exactly this frame.
    bool Capture()
    {
        Rlgl.DrawRenderBatchActive();
        var path = screenshotPath!;
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        bool ok;
        try { ok = Raylib.ExportImage(image, path); }
        finally { Raylib.UnloadImage(image); }
        if (!ok) Console.Error.WriteLine("could not write screenshot: " + path);
        return ok;
    }

    /// The left mouse button is finger 0; real touch points follow as fingers 1 and up.
    void FeedInput(TouchInput input)
    {
        input.BeginFrame();
        var mouse = Raylib.GetMousePosition();
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (held) input.ReportFinger(0, mouse, pressed);
        else if (released) input.ReportRelease(0, mouse);

        int count = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        int reported = 0;
        for (int i = 0; i < count; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            // Desktop backends mirror the mouse as touch point 0; the mouse is finger 0 already.
            if (Vector2.DistanceSquared(p, mouse) < 1f) continue;
            int id = Raylib.GetTouchPointId(i) + 1;
            if (id <= 0 || Contains(touchIds, reported, id)) continue;
            touchIds[reported++] = id;
            input.ReportFinger(id, p, false);
        }
        // Fingers seen last frame and gone now (touch lifted, or the button released outside the window).
        input.EndMissingFingers();
        input.SetPointer(mouse, pressed, held, released);
    }

    static bool Contains(int[] ids, int count, int id)
    {
        for (int i = 0; i < count; i++) if (ids[i] == id) return true;
        return false;
    }

    void Shake(HapticKind kind)
    {
        var (amplitude, duration) = kind switch
        {
            HapticKind.Light => (2f, 0.08f),
            HapticKind.Heavy => (7f, 0.2f),
            _ => (4f, 0.15f),
        };
        // A weaker buzz does not cut short a stronger one still running.
        float current = shakeLeft > 0 ? shakeAmplitude * shakeLeft / shakeDuration : 0f;
        if (amplitude < current) return;
        shakeAmplitude = amplitude;
        shakeDuration = duration;
        shakeLeft = duration;
    }

    Vector2 NextShake(float seconds)
    {
        if (shakeLeft <= 0f) return Vector2.Zero;
        float strength = shakeAmplitude * (shakeLeft / shakeDuration);
        shakeLeft -= seconds;
        float angle = (float)(shakeRandom.NextDouble() * Math.PI * 2);
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * strength;
    }
}
