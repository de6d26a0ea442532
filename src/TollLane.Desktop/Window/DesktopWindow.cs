using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using TollLane.Game.Core;
using TollLane.Platform.Input;
using Key = TollLane.Platform.Input.Key;
using TollLane.Platform.Rendering;
using TollLane.Platform.Services;
using TollLane.Platform.Storage;

namespace TollLane.Desktop.Window;

/// The desktop host: a resizable window that feeds input, steps the session and draws it.
public sealed class DesktopWindow
{
    const int StartWidth = 1280, StartHeight = 720;
    const int WarmupFrames = 10;
    const int MaxTouches = InputReading.MaxFingers;
    const int TargetFps = 60;
    static readonly long FrameTicks = Stopwatch.Frequency / TargetFps;
    static readonly long SleepMarginTicks = Stopwatch.Frequency / 500;
    const int MaxCatchUpFrames = 4;

    readonly string? screenshotPath;
    readonly int frames;
    readonly Random shakeRandom = new();
    readonly int[] touchIds = new int[MaxTouches];
    double timedSeconds;
    int timedFrames;
    float shakeAmplitude, shakeDuration, shakeLeft;
    long nextFrameAt;
    QuickClicks? quickClicks;
    readonly QuickClickLatch quickClickLatch = new();
    // Read once a drawn frame, taken once a game step.
    readonly InputReading reading = new();
    readonly InputQueue pendingInput = new();
    // Our keys and raylib's, matched by name once.
    static readonly (Key key, KeyboardKey raylib)[] keyMap = BuildKeyMap();
    // The window's place and look, remembered beside the save; none for screenshots.
    readonly string? settingsPath;
    WindowSettings windowed = new();
    bool fullscreenWanted, fullscreenApplied, cursorIsHand;

    DesktopWindow(string? screenshotPath, int frames, string? settingsPath)
    {
        this.screenshotPath = screenshotPath == null ? null : Path.GetFullPath(screenshotPath);
        this.frames = Math.Max(1, frames);
        this.settingsPath = screenshotPath == null ? settingsPath : null;
    }

    // Raylib's key codes to ours, for its queue of presses.
    static readonly Key[] fromRaylib = BuildReverseMap();

    static Key[] BuildReverseMap()
    {
        int max = 0;
        foreach (var (_, rk) in keyMap) max = Math.Max(max, (int)rk);
        var map = new Key[max + 1];
        foreach (var (key, rk) in keyMap) map[(int)rk] = key;
        return map;
    }

    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None && Enum.TryParse<KeyboardKey>(key.ToString(), out var rk)) map.Add((key, rk));
        return map.ToArray();
    }

    /// Average frames per second of the run, leaving out the first frames (start-up hitches); 0 before any frame.
    public double AverageFps => timedSeconds > 0 ? timedFrames / timedSeconds : 0;

    bool ScreenshotMode => screenshotPath != null;

    public const string NoDisplayMessage = "No display found: set DISPLAY, or use --headless";

    /// Checks the display first (so a missing one is found before the save is touched), then opens the
    /// save and loads the highway on a worker while the window opens, and
    /// runs until the window is closed, or for <paramref name="frames"/> frames when a screenshot path is
    /// given (then the last frame is saved there). A save that cannot be opened is explained with its ways
    /// forward; closing that screen gives <see cref="ExitCodes.SaveUnreadable"/>. Otherwise 0, 1 when the
    /// screenshot could not be written or the setup script failed, <see cref="ExitCodes.NotSaved"/> when the
    /// last changes could not be written, <see cref="ExitCodes.NoDisplay"/> without a display.
    public static int Run(SaveHost save, Func<KeyValueStore, GameSession> makeSession, string? screenshotPath, int frames, int width = StartWidth, int height = StartHeight, MsaaMode msaa = MsaaMode.Auto, string? settingsPath = null, bool sizeGiven = true) =>
        Run(save, makeSession, screenshotPath, frames, out _, width, height, msaa, settingsPath, sizeGiven);

    /// As <see cref="Run(SaveHost, Func{KeyValueStore, GameSession}, string?, int, int, int)"/>, also giving the measured average frame rate.
    /// <paramref name="settingsPath"/> is the window's settings file (read at start, written at the end;
    /// never in a screenshot run); its size is used unless <paramref name="sizeGiven"/>.
    public static int Run(SaveHost save, Func<KeyValueStore, GameSession> makeSession, string? screenshotPath, int frames, out double averageFps, int width = StartWidth, int height = StartHeight, MsaaMode msaa = MsaaMode.Auto, string? settingsPath = null, bool sizeGiven = true)
    {
        averageFps = 0;
        var window = new DesktopWindow(screenshotPath, frames, settingsPath);
        var remembered = window.settingsPath != null ? WindowSettings.Load(window.settingsPath) : null;
        if (remembered != null && !sizeGiven)
        {
            width = Math.Max(480, remembered.Width);
            height = Math.Max(270, remembered.Height);
        }
        using var display = DisplayCheck.Connect();
        if (display == null)
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return ExitCodes.NoDisplay;
        }
        // The display answers, so the save is opened and the highway loaded while the window is made.
        var early = new EarlyStart(save, makeSession);
        const ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(msaa == MsaaMode.On ? flags | ConfigFlags.Msaa4xHint : flags);
        Raylib.InitWindow(width, height, "TollLane");
        if (!Raylib.IsWindowReady())
        {
            early.Abandon();
            Console.Error.WriteLine(NoDisplayMessage);
            return ExitCodes.NoDisplay;
        }
        // Multisampling is chosen when the context is made, so a real graphics card gets a second
        // window with it; a software renderer keeps the first, where 4x samples of a large window
        // cost more than drawing the whole highway.
        var renderer = GlRenderer.Name();
        bool multisampled = msaa == MsaaMode.On;
        if (msaa == MsaaMode.Auto && !RendererInfo.IsSoftware(renderer))
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(width, height, "TollLane");
            multisampled = true;
            if (!Raylib.IsWindowReady())
            {
                early.Abandon();
                Console.Error.WriteLine(NoDisplayMessage);
                return ExitCodes.NoDisplay;
            }
        }
        if (window.ScreenshotMode) Console.WriteLine("renderer " + (renderer ?? "unknown") + (multisampled ? ", msaa 4x" : ", msaa off"));
        // The window's own start-up is logged above; in play the scene's batches are uploaded again as
        // they change, and a line for each would only fill the terminal.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        try
        {
            // Frames are paced here: raylib's own limiter sleeps past its target and settles near 59.
            Raylib.SetTargetFPS(0);
            Raylib.SetWindowMinSize(480, 270);
            // Esc belongs to the game (closing panels), not to quitting.
            Raylib.SetExitKey(KeyboardKey.Null);
            window.PlaceWindow(remembered);
            using var font = UiFont.Load();
            int result = window.RunWithSave(font, save, makeSession, early);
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

    int RunWithSave(UiFont font, SaveHost save, Func<KeyValueStore, GameSession> makeSession, EarlyStart early)
    {
        var (opened, earlySession, earlyFailure) = early.Take();
        if (opened)
        {
            if (earlyFailure != null)
            {
                // A setup script that fails is reported as in headless mode.
                Console.Error.WriteLine(earlyFailure);
                return 1;
            }
            return Play(font, save, earlySession!);
        }

        string? choiceFailure = null;
        while (!save.TryOpen())
        {
            Console.Error.WriteLine(save.OpenError!.Message);
            var backup = save.OffersChoices ? save.LatestBackup() : null;
            var buttons = new List<string>();
            if (backup != null) buttons.Add("Restore the latest backup (" + SaveHost.Describe(backup) + ")");
            if (save.OffersChoices) buttons.Add("Start a new game");
            string message = save.OpenError.Message + "\n" + (save.OffersChoices
                    ? "A new game moves the file aside as " + Path.GetFileName(save.SavePath) + ".broken-<time>; it is never deleted."
                    : "The file itself may be fine: fix the cause (free disk space, permissions), then start the game again.")
                + (choiceFailure != null ? "\n\n" + choiceFailure : "");
            const string footer = "Nothing was changed or deleted.";
            int chosen = RunError(new ErrorScreen(font, ErrorScreen.OpenTitle, message, footer, buttons.ToArray()), out bool captured);
            if (chosen < 0) return captured ? ExitCodes.SaveUnreadable : 1;
            try
            {
                if (backup != null && chosen == 0)
                {
                    var used = save.RestoreBackup();
                    Console.Error.WriteLine("Restored the backup of " + SaveHost.Describe(used));
                }
                else
                {
                    var movedTo = save.StartNewGame();
                    Console.Error.WriteLine("Started a new game; the old file is now " + movedTo);
                }
                choiceFailure = null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                choiceFailure = "That did not work: " + e.Message;
            }
        }

        GameSession session;
        try { session = makeSession(save.Store!); }
        catch (InvalidOperationException e)
        {
            // A setup script that fails is reported as in headless mode.
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        return Play(font, save, session);
    }

    int Play(UiFont font, SaveHost save, GameSession session)
    {
        int result = RunGame(font, session);
        SaveWindowSettings();
        int saved = RunQuitSave(font, save);
        return result != 0 ? result : saved;
    }

    /// Shows the screen until a button is clicked (its index) or the window is closed (-1). A screenshot
    /// run draws its frames and gives -1, with <paramref name="captured"/> telling whether the picture was written.
    int RunError(ErrorScreen screen, out bool captured)
    {
        captured = true;
        for (int frame = 0; ; frame++)
        {
            bool last = ScreenshotMode && frame == frames - 1;
            if (!ScreenshotMode && CloseRequested()) return -1;
            var mouse = Raylib.GetMousePosition();
            if (!ScreenshotMode && Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                int hit = screen.ButtonAt(mouse);
                if (hit >= 0) return hit;
            }
            Raylib.BeginDrawing();
            screen.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), mouse);
            if (last) captured = Capture();
            Raylib.EndDrawing();
            WaitForNextFrame();
            CountFrame(frame);
            if (last) return -1;
        }
    }

    /// The last save after play: retried for a few seconds while the window says so, then, if it still
    /// fails, the window and stderr say what was not saved.
    int RunQuitSave(UiFont font, SaveHost save)
    {
        if (save.TrySaveAtQuit()) return save.SaveAtQuit() == null ? 0 : ExitCodes.NotSaved;
        var saving = new ErrorScreen(font, "Saving your game...", "The save file is busy or cannot be written; trying again for a few seconds.", "");
        var clock = Stopwatch.StartNew();
        bool saved = false;
        while (clock.Elapsed < QuitSaveBudget && !(saved = save.TrySaveAtQuit()))
        {
            Raylib.BeginDrawing();
            saving.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetMousePosition());
            Raylib.EndDrawing();
            WaitForNextFrame();
        }
        if (saved) return save.SaveAtQuit() == null ? 0 : ExitCodes.NotSaved;
        string report = save.UnsavedReport() ?? "Your last changes could not be saved.";
        Console.Error.WriteLine(report);
        if (!ScreenshotMode)
        {
            var screen = new ErrorScreen(font, "Your last changes could not be saved", report, "Close this window.");
            while (!CloseRequested() && !Raylib.IsKeyPressed(KeyboardKey.Enter))
            {
                Raylib.BeginDrawing();
                screen.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetMousePosition());
                Raylib.EndDrawing();
                WaitForNextFrame();
            }
        }
        return ExitCodes.NotSaved;
    }

    static readonly TimeSpan QuitSaveBudget = TimeSpan.FromSeconds(3);

    // A terminate or interrupt signal (logging out, Ctrl+C in the terminal) closes the window like its
    // close button, so the game still quits and saves.
    static volatile bool signalled;
    static readonly PosixSignalRegistration[] signals =
    {
        PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
        PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
    };

    static void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        signalled = true;
    }

    static bool CloseRequested()
    {
        if (signalled)
        {
            signalled = false;
            return true;
        }
        return Raylib.WindowShouldClose();
    }

    int RunGame(UiFont font, GameSession session)
    {
        var world = session.World;
        using var scene = new SceneRenderer();
        using var ui = new UiRenderer(session, font);
        var sponsor = new SponsorVideoOverlay(font);
        Action<HapticKind> onVibrate = Shake;
        world.Haptics.Vibrated += onVibrate;
        Action<bool> onFullscreen = on => fullscreenWanted = on;
        world.Display.SetByHost(fullscreenWanted);
        world.Display.FullscreenChanged += onFullscreen;
        // Screenshot runs stay silent; play opens the sound card when there is one.
        using var audio = ScreenshotMode ? null : new DesktopAudio();
        using var clicks = ScreenshotMode ? null : new QuickClicks();
        quickClicks = clicks;
        audio?.Attach(world.Audio);
        bool active = true, everFocused = false;
        bool saved = true;
        var host = session.Host;
        var clock = new StepAccumulator(host.Step);
        Action<TouchInput> feed = pendingInput.FeedNext;
        try
        {
            for (int frame = 0; ; frame++)
            {
                if (ScreenshotMode ? frame >= frames : CloseRequested()) break;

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
                float real = Raylib.GetFrameTime();
                // The game runs whole fixed steps, the same as a headless run: a screenshot one a drawn
                // frame, so it shows a given moment whatever the machine's speed; play as many as real
                // time asks for, each with its own reading of the devices.
                int steps;
                if (ScreenshotMode) steps = 1;
                else
                {
                    ReadInput(reading);
                    sponsor.TakeInput(world.Sponsor, reading, Raylib.IsKeyPressed(KeyboardKey.Escape));
                    pendingInput.Push(reading);
                    steps = clock.Take(real);
                }
                for (int i = 0; i < steps; i++)
                {
                    // A reload in the step before makes a new camera and canvases.
                    ui.Layout(w, h);
                    host.RunStep(ScreenshotMode ? null : feed);
                }

                if (!ScreenshotMode) AfterSteps(world);

                // A reload inside the frame makes a new camera and canvases; size them too.
                ui.Layout(w, h);
                Raylib.BeginDrawing();
                ui.Prepare();
                scene.Draw(world, ui.Camera, NextShake(real));
                ui.Draw();
                sponsor.Draw(world.Sponsor, w, h, Raylib.GetMousePosition());
                if (ScreenshotMode && frame == frames - 1)
                {
                    saved = Capture();
                    Console.WriteLine("scene_meshes " + scene.DrawnMeshes + " culled " + scene.CulledMeshes
                        + " vertices " + scene.DrawnVertices + " draw_calls " + scene.MeshDrawCalls
                        + " batches " + scene.BatchesDrawn + " batched_meshes " + scene.BatchedMeshes);
                    Console.WriteLine("labels_from_texture " + ui.LabelsFromTexture + " made " + ui.LabelTexturesMade);
                }
                Raylib.EndDrawing();
                if (frame == 0 && ScreenshotMode)
                    Console.WriteLine("first_frame_ms " + (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture));
                WaitForNextFrame();
                // Writing the picture file is no part of play, unless no other frame was measured.
                if (!(ScreenshotMode && frame == frames - 1 && timedFrames > 0)) CountFrame(frame);
            }
        }
        finally
        {
            world.Haptics.Vibrated -= onVibrate;
            world.Display.FullscreenChanged -= onFullscreen;
        }
        session.Quit();
        return saved ? 0 : 1;
    }

    /// Puts the window where it was last time, or, when no monitor shows that place any more, in the
    /// middle of the primary one; then full screen if it was.
    void PlaceWindow(WindowSettings? remembered)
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
            fullscreenWanted = place.Fullscreen;
        }
        NoteWindowedPlace();
        if (fullscreenWanted) ApplyFullscreen(true);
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

    void SaveWindowSettings()
    {
        if (settingsPath == null) return;
        windowed.Fullscreen = fullscreenWanted;
        try { windowed.Save(settingsPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Could not remember the window's place in " + settingsPath + ": " + e.Message);
        }
    }

    /// Holds frames to fixed deadlines a frame apart, so sleeps that overrun do not add up and a
    /// hitch is made good by the next few frames. Sleeps most of the wait and spins the last two
    /// milliseconds. Further behind than a few frames, the count starts anew.
    void WaitForNextFrame()
    {
        long now = Stopwatch.GetTimestamp();
        nextFrameAt = nextFrameAt == 0 ? now + FrameTicks : nextFrameAt + FrameTicks;
        long remaining = nextFrameAt - now;
        if (remaining <= 0)
        {
            if (-remaining > MaxCatchUpFrames * FrameTicks) nextFrameAt = now;
            return;
        }
        long sleepTicks = remaining - SleepMarginTicks;
        if (sleepTicks > 0) Thread.Sleep((int)(sleepTicks * 1000 / Stopwatch.Frequency));
        while (Stopwatch.GetTimestamp() < nextFrameAt) Thread.SpinWait(32);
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

    // What the steps asked of the window: full screen on or off, the hand over clickable things.
    void AfterSteps(TollLane.Platform.Scene.World world)
    {
        if (fullscreenWanted != fullscreenApplied)
        {
            ApplyFullscreen(fullscreenWanted);
            world.Display.SetByHost(fullscreenWanted);
        }
        else NoteWindowedPlace();
        bool hand = world.Display.PointerOverClickable;
        if (hand != cursorIsHand)
        {
            cursorIsHand = hand;
            Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
        }
    }

    /// The left mouse button is finger 0; real touch points follow as fingers 1 and up.
    void ReadInput(InputReading into)
    {
        into.Clear();
        var mouse = Raylib.GetMousePosition();
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        CatchQuickClick(mouse, ref pressed, ref held, ref released);
        into.Pointer = mouse;
        into.Pressed = pressed;
        into.Held = held;
        into.Released = released;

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
            into.AddFinger(id, p);
        }
        into.Scroll = Raylib.GetMouseWheelMove();
        for (int i = 0; i < keyMap.Length; i++)
        {
            var (key, rk) = keyMap[i];
            bool pressedKey = Raylib.IsKeyPressed(rk);
            if (pressedKey || Raylib.IsKeyDown(rk)) into.SetKey(key, held: true, pressed: pressedKey);
        }
        // A key tapped and let go between two polls never shows as down; raylib's queue of presses has it.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (code > 0 && code < fromRaylib.Length && fromRaylib[code] != Key.None) into.SetKey(fromRaylib[code], held: true, pressed: true);
    }

    /// A click that pressed and released between two frames never shows in the window's own poll:
    /// it is played as a press in one frame and a release in the next, so every click counts.
    void CatchQuickClick(Vector2 mouse, ref bool pressed, ref bool held, ref bool released)
    {
        var clicks = quickClicks;
        if (clicks == null) return;
        clicks.Poll();
        bool inside = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < Raylib.GetScreenWidth() && mouse.Y < Raylib.GetScreenHeight();
        quickClickLatch.Step(clicks.Presses, clicks.Releases, inside && Raylib.IsWindowFocused(), ref pressed, ref held, ref released);
        if (quickClickLatch.Consumed) clicks.Clear();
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
