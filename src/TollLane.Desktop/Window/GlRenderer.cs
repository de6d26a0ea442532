using System.Runtime.InteropServices;

namespace TollLane.Desktop.Window;

/// Multisampling of the window: on where the graphics card is real, off on a software renderer;
/// Filter: off, with the edge filter over the finished picture instead.
public enum MsaaMode { Auto, Off, On, Filter }

/// The OpenGL renderer's own name, and a flush of what was drawn so far, on the window's current context.
static class GlRenderer
{
    static bool flushMissing;

    /// Hands the commands given so far to the renderer without waiting for them. A software renderer
    /// starts rasterising them on its own threads while this one goes on to build the rest of the frame.
    public static void Flush()
    {
        if (flushMissing) return;
        try
        {
            if (OperatingSystem.IsWindows()) WinFlush();
            else if (OperatingSystem.IsMacOS()) MacFlush();
            else LinuxFlush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            flushMissing = true;
        }
    }

    const uint GL_RENDERER = 0x1F01;

    public static string? Name()
    {
        try
        {
            var p = OperatingSystem.IsWindows() ? WinGetString(GL_RENDERER)
                : OperatingSystem.IsMacOS() ? MacGetString(GL_RENDERER)
                : LinuxGetString(GL_RENDERER);
            return p == IntPtr.Zero ? null : Marshal.PtrToStringAnsi(p);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [DllImport("libGL.so.1", EntryPoint = "glGetString")] static extern IntPtr LinuxGetString(uint name);
    [DllImport("libGL.so.1", EntryPoint = "glFlush")] static extern void LinuxFlush();
    [DllImport("opengl32.dll", EntryPoint = "glFlush")] static extern void WinFlush();
    [DllImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glFlush")] static extern void MacFlush();
    [DllImport("opengl32.dll", EntryPoint = "glGetString")] static extern IntPtr WinGetString(uint name);
    [DllImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glGetString")] static extern IntPtr MacGetString(uint name);
}
