using System.Runtime.InteropServices;
using Raylib_cs;

namespace TollLane.Desktop.Window;

/// A terminate or interrupt signal (logging out, Ctrl+C in the terminal) closes the window like its
/// close button, so the game still quits and saves.
static class CloseSignals
{
    static volatile bool signalled, everSignalled;
    static readonly PosixSignalRegistration[] signals =
    {
        PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
        PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
    };

    static void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        signalled = true;
        everSignalled = true;
    }

    /// Starts listening now (the first ask would otherwise), so a signal during start-up is not lost.
    public static void Listen() => _ = signals.Length;

    /// A signal came at some point of the run: the stop is not a person at the window, so nothing waits for one.
    public static bool SignalReceived => everSignalled;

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
