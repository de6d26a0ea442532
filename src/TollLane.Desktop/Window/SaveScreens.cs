using System.Diagnostics;
using Raylib_cs;
using TollLane.Platform.Storage;

namespace TollLane.Desktop.Window;

/// The window's screens about the save: a save that cannot be opened, with its ways forward, and the
/// last save after play while it is retried or when it failed.
sealed class SaveScreens
{
    readonly UiFont font;
    readonly ScreenCapture? capture;
    readonly int frames;
    readonly FramePacer pacer;
    readonly FrameRateMeter meter;

    /// <paramref name="capture"/> is set for a screenshot run, which draws <paramref name="frames"/>
    /// frames of a screen and captures the last instead of waiting for a click.
    public SaveScreens(UiFont font, ScreenCapture? capture, int frames, FramePacer pacer, FrameRateMeter meter)
    {
        this.font = font;
        this.capture = capture;
        this.frames = frames;
        this.pacer = pacer;
        this.meter = meter;
    }

    bool ScreenshotMode => capture != null;

    /// Opens the save, explaining each failure with its ways forward until one works. Null once the
    /// save is open; otherwise the exit code: <see cref="ExitCodes.SaveUnreadable"/> when the screen was
    /// closed, <see cref="ExitCodes.Failed"/> when a screenshot of it could not be written.
    public int? OpenOrExplain(SaveHost save)
    {
        string? choiceFailure = null;
        while (!save.TryOpen())
        {
            Console.Error.WriteLine(save.OpenError!.Message);
            var backup = save.OffersChoices ? save.LatestBackup() : null;
            var buttons = new List<string>();
            if (backup != null) buttons.Add("Restore the latest backup (" + SaveHost.Describe(backup) + ")");
            if (save.OffersChoices) buttons.Add("Start a new game");
            string message = save.OpenError.Message + "\n" + (save.OpenError.Problem == StoreProblem.Missing
                    ? "A new game starts over; the backups are kept."
                    : save.OffersChoices
                    ? "A new game moves the file aside as " + Path.GetFileName(save.SavePath) + ".broken-<time>; it is never deleted."
                    : "The file itself may be fine: fix the cause (free disk space, permissions), then start the game again.")
                + (choiceFailure != null ? "\n\n" + choiceFailure : "");
            const string footer = "Nothing was changed or deleted.";
            int chosen = RunError(new ErrorScreen(font, ErrorScreen.OpenTitle, message, footer, buttons.ToArray()), out bool captured);
            if (chosen < 0) return captured ? ExitCodes.SaveUnreadable : ExitCodes.Failed;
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
        return null;
    }

    /// Shows the screen until a button is clicked (its index) or the window is closed (-1). A screenshot
    /// run draws its frames and gives -1, with <paramref name="captured"/> telling whether the picture was written.
    int RunError(ErrorScreen screen, out bool captured)
    {
        captured = true;
        for (int frame = 0; ; frame++)
        {
            bool last = ScreenshotMode && frame == frames - 1;
            if (CloseSignals.CloseRequested()) return -1;
            var mouse = Raylib.GetMousePosition();
            if (!ScreenshotMode && Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                int hit = screen.ButtonAt(mouse);
                if (hit >= 0) return hit;
            }
            Raylib.BeginDrawing();
            screen.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), mouse);
            if (last) captured = capture!.Capture();
            Raylib.EndDrawing();
            pacer.WaitForNextFrame();
            meter.Count(frame);
            if (last) return -1;
        }
    }

    /// The last save after play: retried for a few seconds while the window says so, then, if it still
    /// fails, the window and stderr say what was not saved.
    public int QuitSave(SaveHost save)
    {
        if (save.TrySaveAtQuit()) return save.SaveAtQuit() == null ? ExitCodes.Ok : ExitCodes.NotSaved;
        var saving = new ErrorScreen(font, "Saving your game...", "The save file is busy or cannot be written; trying again for a few seconds.", "");
        var clock = Stopwatch.StartNew();
        bool saved = false;
        while (clock.Elapsed < QuitBudget.Time && !(saved = save.TrySaveAtQuit()))
        {
            Raylib.BeginDrawing();
            saving.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetMousePosition());
            Raylib.EndDrawing();
            pacer.WaitForNextFrame();
        }
        if (saved) return save.SaveAtQuit() == null ? ExitCodes.Ok : ExitCodes.NotSaved;
        string report = save.UnsavedReport() ?? "Your last changes could not be saved.";
        Console.Error.WriteLine(report);
        // A player who closed the window reads the report there and closes it once more; a signal
        // (a logout, a service stop) has no one at the window, so stderr is where the report goes.
        if (!ScreenshotMode && !CloseSignals.SignalReceived)
        {
            var screen = new ErrorScreen(font, "Your last changes could not be saved", report, "", "Close");
            using var clicks = new QuickClicks();
            while (!CloseSignals.CloseRequested() && !Raylib.IsKeyPressed(KeyboardKey.Enter) && !Raylib.IsKeyPressed(KeyboardKey.Escape))
            {
                var mouse = Raylib.GetMousePosition();
                if (ErrorScreen.Clicked(screen, mouse, clicks) >= 0) break;
                Raylib.BeginDrawing();
                screen.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), mouse);
                Raylib.EndDrawing();
                pacer.WaitForNextFrame();
            }
        }
        return ExitCodes.NotSaved;
    }
}
