using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using TollLane.Game.Core;
using TollLane.Game.UI;
using TollLane.Platform.Input;
using TollLane.Platform.Services;

namespace TollLane.Desktop.Window;

/// Plays a session in the window: each frame reads the devices, runs the game's fixed steps, draws
/// the highway and the interface, and waits for the next frame. A screenshot run plays a set number
/// of frames, one step each, and captures the last.
sealed class FrameLoop
{
    readonly ScreenCapture? capture;
    readonly int frames;
    readonly FramePacer pacer;
    readonly FrameRateMeter meter;
    readonly WindowPlacement placement;
    readonly DesktopInput input = new();
    readonly WindowActivity activity = new();
    readonly ScreenShake shake = new();
    // Read once a drawn frame, taken once a game step.
    readonly InputReading reading = new();
    readonly InputQueue pendingInput = new();

    public FrameLoop(ScreenCapture? capture, int frames, FramePacer pacer, FrameRateMeter meter, WindowPlacement placement)
    {
        this.capture = capture;
        this.frames = frames;
        this.pacer = pacer;
        this.meter = meter;
        this.placement = placement;
    }

    /// How often a minimised window wakes to run its steps.
    const int MinimisedWakeMs = 50;

    bool ScreenshotMode => capture != null;

    /// Plays until the window is closed (or the screenshot's frames are done), then quits the session.
    /// 0, or <see cref="ExitCodes.Failed"/> when the screenshot could not be written.
    public int Run(UiFont font, GameSession session, SceneRenderer scene)
    {
        var world = session.World;
        using var ui = new UiRenderer(session, font);
        var sponsor = new SponsorVideoOverlay(font);
        Action<HapticKind> onVibrate = shake.Vibrate;
        world.Haptics.Vibrated += onVibrate;
        Action<bool> onFullscreen = on => placement.FullscreenWanted = on;
        world.Display.SetByHost(placement.FullscreenWanted);
        world.Display.FullscreenChanged += onFullscreen;
        // Screenshot runs stay silent; play opens the sound card when there is one.
        using var audio = ScreenshotMode ? null : new DesktopAudio();
        using var clicks = ScreenshotMode ? null : new QuickClicks();
        input.QuickClicks = clicks;
        audio?.Attach(world.Audio);
        bool saved = true;
        var host = session.Host;
        var clock = new FrameClock(host.Step);
        Action<TouchInput> feed = pendingInput.FeedNext;
        int frameRateSetting = -1;
        try
        {
            for (int frame = 0; ; frame++)
            {
                if (ScreenshotMode && frame >= frames) break;
                // A screenshot run stops on a signal too, without its picture.
                if (CloseSignals.CloseRequested())
                {
                    if (ScreenshotMode) { Console.Error.WriteLine("stopped before frame " + frames + "; no picture was written"); saved = false; }
                    break;
                }

                if (!ScreenshotMode)
                {
                    var store = world.Store;
                    if (activity.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized(), PlaySettings.PauseInBackground(store)))
                        session.Pause(activity.Paused);
                    int rate = PlaySettings.FrameRate(store);
                    if (rate != frameRateSetting)
                    {
                        frameRateSetting = rate;
                        pacer.SetFps(rate == PlaySettings.MonitorFrameRate ? Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()) : rate);
                    }
                }

                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                float real = Raylib.GetFrameTime();
                // The game runs whole fixed steps, the same as a headless run: a screenshot one a drawn
                // frame, so it shows a given moment whatever the machine's speed; play as many as real
                // time asks for, each with its own reading of the devices. A gap no frame could take (the
                // machine asleep, the process stopped) is time away instead.
                int steps;
                bool drawn = ScreenshotMode || activity.Draws;
                if (ScreenshotMode) steps = 1;
                else
                {
                    steps = clock.Take(Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency, DateTime.UtcNow.Ticks / (double)TimeSpan.TicksPerSecond, out double away);
                    if (away > 0) session.TimeAway(away);
                    if (drawn)
                    {
                        input.Read(reading);
                        // Read has drained raylib's queue of presses already: a quick Esc is only in the reading.
                        sponsor.TakeInput(world.Sponsor, reading, reading.KeysPressed[(int)Key.Escape]);
                        pendingInput.Push(reading);
                    }
                }
                for (int i = 0; i < steps; i++)
                {
                    // A reload in the step before makes a new camera and canvases.
                    ui.Layout(w, h);
                    host.RunStep(ScreenshotMode || !drawn ? null : feed);
                }

                if (!drawn)
                {
                    // Minimised: the game plays on undrawn, waking a few times a second to step and to
                    // see the window come back, so it costs next to nothing.
                    Raylib.PollInputEvents();
                    Thread.Sleep(MinimisedWakeMs);
                    pacer.Restart();
                    continue;
                }

                audio?.Update(world.Audio);

                // What the steps asked of the window: full screen on or off, the hand over clickable things.
                if (!ScreenshotMode)
                {
                    placement.Follow(world.Display);
                    input.ShowHand(world.Display.PointerOverClickable);
                }

                // A reload inside the frame makes a new camera and canvases; size them too.
                ui.Layout(w, h);
                Raylib.BeginDrawing();
                ui.Prepare();
                scene.Draw(world, ui.Camera, shake.Next(real));
                ui.Draw();
                sponsor.Draw(world.Sponsor, w, h, Raylib.GetMousePosition());
                if (ScreenshotMode && frame == frames - 1)
                {
                    meter.Freeze();
                    saved = capture!.Capture();
                    Console.WriteLine("scene_meshes " + scene.DrawnMeshes + " culled " + scene.CulledMeshes
                        + " vertices " + scene.DrawnVertices + " draw_calls " + scene.MeshDrawCalls
                        + " batches " + scene.BatchesDrawn + " batched_meshes " + scene.BatchedMeshes);
                    Console.WriteLine("labels_from_texture " + ui.LabelsFromTexture + " made " + ui.LabelTexturesMade);
                }
                Raylib.EndDrawing();
                if (frame == 0 && ScreenshotMode)
                    Console.WriteLine("first_frame_ms " + (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture));
                pacer.WaitForNextFrame();
                // Writing the picture file is no part of play, unless no other frame was measured.
                if (!(ScreenshotMode && frame == frames - 1 && meter.Measured)) meter.Count(frame);
            }
        }
        finally
        {
            world.Haptics.Vibrated -= onVibrate;
            world.Display.FullscreenChanged -= onFullscreen;
        }
        session.Quit();
        return saved ? ExitCodes.Ok : ExitCodes.Failed;
    }
}
