using System.Runtime.InteropServices;

namespace TollLane.Desktop.Window;

/// Whether a window can be opened at all. On Linux raylib's window layer talks to X11, and when it cannot
/// reach a display raylib carries on regardless and crashes inside InitWindow, so the display is tried first.
public static class DisplayCheck
{
    public static bool HasDisplay()
    {
        using var connection = Connect();
        return connection != null;
    }

    /// A connection to the display, or null without one. Holding it until the window is open keeps a
    /// server with no other client (Xvfb) from resetting itself in between, which makes the window
    /// wait about 50 ms for it.
    public static DisplayConnection? Connect()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new DisplayConnection(IntPtr.Zero);
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            return display == IntPtr.Zero ? null : new DisplayConnection(display);
        }
        catch (DllNotFoundException)
        {
            // Without the X11 library raylib cannot open a window either.
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    public sealed class DisplayConnection(IntPtr display) : IDisposable
    {
        IntPtr display = display;

        /// The size of the display's default screen (all its monitors together), or null where it is not known.
        public (int Width, int Height)? ScreenSize
        {
            get
            {
                if (display == IntPtr.Zero) return null;
                int screen = XDefaultScreen(display);
                int w = XDisplayWidth(display, screen), h = XDisplayHeight(display, screen);
                return w > 0 && h > 0 ? (w, h) : null;
            }
        }

        public void Dispose()
        {
            if (display == IntPtr.Zero) return;
            XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }

    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    static extern int XDefaultScreen(IntPtr display);

    [DllImport("libX11.so.6")]
    static extern int XDisplayWidth(IntPtr display, int screen);

    [DllImport("libX11.so.6")]
    static extern int XDisplayHeight(IntPtr display, int screen);
}
