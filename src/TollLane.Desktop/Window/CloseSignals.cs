using System.Runtime.InteropServices;
using Raylib_cs;

namespace TollLane.Desktop.Window;

/// A terminate or interrupt signal (logging out, Ctrl+C in the terminal) closes the window like its
/// close button, so the game still quits and saves.
static class CloseSignals
{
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

    /// The close button or a signal since the last ask.
    public static bool CloseRequested()
    {
        if (signalled)
        {
            signalled = false;
            return true;
        }
        return Raylib.WindowShouldClose();
    }
}
