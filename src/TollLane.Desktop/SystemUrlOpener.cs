using System.Diagnostics;
using TollLane.Platform.Services;

namespace TollLane.Desktop;

/// The operating system's opener: xdg-open on Linux, open on macOS, the shell's default handler on
/// Windows (a folder opens in its file manager). The address goes as one argument, never through a
/// command line built from text.
public sealed class SystemUrlOpener : UrlOpener
{
    protected override bool Launch(string address)
    {
        try
        {
            ProcessStartInfo info;
            if (OperatingSystem.IsWindows()) info = new ProcessStartInfo(address) { UseShellExecute = true };
            else
            {
                info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                info.ArgumentList.Add(address);
            }
            using var process = Process.Start(info);
            return process != null || OperatingSystem.IsWindows();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("Could not open " + address + ": " + e.Message);
            return false;
        }
    }
}
