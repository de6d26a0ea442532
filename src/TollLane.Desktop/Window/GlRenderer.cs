using System.Runtime.InteropServices;

namespace TollLane.Desktop.Window;

/// Multisampling of the window: on where the graphics card is real, off on a software renderer.
public enum MsaaMode { Auto, Off, On }

/// The OpenGL renderer's own name, read from the window's current context.
static class GlRenderer
{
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
    [DllImport("opengl32.dll", EntryPoint = "glGetString")] static extern IntPtr WinGetString(uint name);
    [DllImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glGetString")] static extern IntPtr MacGetString(uint name);
}
