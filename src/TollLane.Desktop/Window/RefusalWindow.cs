using System.Diagnostics;
using Raylib_cs;

namespace TollLane.Desktop.Window;

/// A small window with a refusal in it, for a player who started the game from a launcher and would
/// never see what the terminal was told. It closes on its button, Enter, Esc, the window's close, a
/// signal, or by itself after a minute, so nothing waits on it for ever.
static class RefusalWindow
{
    const int Width = 900, Height = 450;
    static readonly TimeSpan AutoClose = TimeSpan.FromMinutes(1);

    public static void Show(string title, string message)
    {
        CloseSignals.Listen();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
        Raylib.InitWindow(Width, Height, "TollLane");
        if (!Raylib.IsWindowReady()) return;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(30);
            using var font = UiFont.Load();
            var screen = new ErrorScreen(font, title, message, "", "OK");
            using var clicks = new QuickClicks();
            var open = Stopwatch.StartNew();
            while (!CloseSignals.CloseRequested() && open.Elapsed < AutoClose)
            {
                if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.Escape)) break;
                var mouse = Raylib.GetMousePosition();
                if (ErrorScreen.Clicked(screen, mouse, clicks) >= 0) break;
                Raylib.BeginDrawing();
                screen.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), mouse);
                Raylib.EndDrawing();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
