using System.Runtime.InteropServices;

namespace TollLane.Desktop.Window;

/// Catches mouse clicks too short for the window's once-a-frame input poll: a touchpad tap or a
/// fast click presses and releases between two frames, and the window then sees neither. On X11
/// our own display connection listens to the server's raw button events, which every client may
/// receive, and counts left-button presses and releases. Where that is not available it does nothing.
public sealed unsafe class QuickClicks : IDisposable
{
    const int GenericEvent = 35;
    const int XI_RawButtonPress = 15, XI_RawButtonRelease = 16;
    const int XIAllMasterDevices = 1;
    const int LeftButton = 1;

    IntPtr display;
    int opcode;
    readonly byte[] eventBuffer = new byte[192];

    public int Presses { get; private set; }
    public int Releases { get; private set; }
    public bool Available => display != IntPtr.Zero;

    public QuickClicks()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return;
            if (XQueryExtension(display, "XInputExtension", out opcode, out _, out _) == 0) { Close(); return; }
            // From 2.1 on, raw events reach us even while the window holds the implicit grab of a press.
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0) { Close(); return; }
            var bits = stackalloc byte[4];
            bits[0] = bits[1] = bits[2] = bits[3] = 0;
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            if (XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) != 0) { Close(); return; }
            XFlush(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            display = IntPtr.Zero;
        }
    }

    /// Takes in the raw button events that arrived since the last call.
    public void Poll()
    {
        if (display == IntPtr.Zero) return;
        fixed (byte* ev = eventBuffer)
        {
            while (XPending(display) > 0)
            {
                XNextEvent(display, ev);
                // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48.
                if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != opcode) continue;
                if (XGetEventData(display, ev) == 0) continue;
                int evtype = *(int*)(ev + 36);
                var data = *(byte**)(ev + 48);
                // XIRawEvent: detail (the button) at 56.
                int button = data != null ? *(int*)(data + 56) : 0;
                if (button == LeftButton)
                {
                    if (evtype == XI_RawButtonPress) Presses++;
                    else if (evtype == XI_RawButtonRelease) Releases++;
                }
                XFreeEventData(display, ev);
            }
        }
    }

    /// Forgets what was counted: the window saw those clicks itself, or they were elsewhere.
    public void Clear()
    {
        Presses = 0;
        Releases = 0;
    }

    void Close()
    {
        if (display != IntPtr.Zero) XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    public void Dispose() => Close();

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport("libX11.so.6")] static extern int XGetEventData(IntPtr display, byte* cookie);
    [DllImport("libX11.so.6")] static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport("libXi.so.6")] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
