using Raylib_cs;
using TollLane.Platform.Rendering;

namespace TollLane.Desktop.Window;

/// Makes the window and its drawing context, with multisampling where it pays.
static class WindowStartup
{
    // Always-run: raylib would otherwise block a minimised window in its event wait, and an idle game
    // must keep earning there.
    const ConfigFlags Flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow;

    /// Opens the window; false when it could not. Multisampling is chosen when the context is made, so
    /// a real graphics card gets a second window with it; a software renderer keeps the first, where
    /// 4x samples of a large window cost more than drawing the whole highway.
    public static bool Open(int width, int height, MsaaMode msaa, out string? renderer, out bool multisampled)
    {
        Raylib.SetConfigFlags(msaa == MsaaMode.On ? Flags | ConfigFlags.Msaa4xHint : Flags);
        Raylib.InitWindow(width, height, "TollLane");
        renderer = null;
        multisampled = false;
        if (!Raylib.IsWindowReady()) return false;
        renderer = GlRenderer.Name();
        multisampled = msaa == MsaaMode.On;
        if (msaa == MsaaMode.Auto && !RendererInfo.IsSoftware(renderer))
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(Flags | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(width, height, "TollLane");
            multisampled = true;
            if (!Raylib.IsWindowReady()) return false;
        }
        return true;
    }

    /// The window's settings for play: quiet logging, the icon, our own pacing, Esc left to the game.
    public static void Settle()
    {
        // The window's own start-up is logged; in play the scene's batches are uploaded again as
        // they change, and a line for each would only fill the terminal.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // macOS takes a program's icon from its bundle alone; its windows have none of their own.
        if (!OperatingSystem.IsMacOS()) WindowIcon.Apply();
        // Frames are paced by FramePacer.
        Raylib.SetTargetFPS(0);
        Raylib.SetWindowMinSize(480, 270);
        // Esc belongs to the game (closing panels), not to quitting.
        Raylib.SetExitKey(KeyboardKey.Null);
    }
}
