using Raylib_cs;

namespace TollLane.Desktop.Window;

/// Writes a screenshot run's picture.
sealed class ScreenCapture
{
    readonly string path;

    public ScreenCapture(string path) { this.path = Path.GetFullPath(path); }

    /// Reads the finished back buffer before it is presented, so the image is exactly this frame.
    public bool Capture()
    {
        Rlgl.DrawRenderBatchActive();
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        bool ok;
        try { ok = Raylib.ExportImage(image, path); }
        finally { Raylib.UnloadImage(image); }
        if (!ok) Console.Error.WriteLine("could not write screenshot: " + path);
        return ok;
    }
}
