using Raylib_cs;

namespace TollLane.Desktop.Window;

/// Puts the game's icon on the window, in several sizes so task bars and Alt-Tab each pick a sharp one
/// (on X11 they become the window's _NET_WM_ICON).
static unsafe class WindowIcon
{
    static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128 };

    public static void Apply()
    {
        var images = stackalloc Image[Sizes.Length];
        int loaded = 0;
        foreach (int size in Sizes)
        {
            var bytes = Png(size);
            if (bytes == null) continue;
            var image = Raylib.LoadImageFromMemory(".png", bytes);
            if (image.Data == null) continue;
            images[loaded++] = image;
        }
        if (loaded > 0) Raylib.SetWindowIcons(images, loaded);
        for (int i = 0; i < loaded; i++) Raylib.UnloadImage(images[i]);
    }

    /// The icon's PNG of that size, as built into the program; null when there is none.
    public static byte[]? Png(int size)
    {
        using var stream = typeof(WindowIcon).Assembly.GetManifestResourceStream("icon/tolllane-" + size + ".png");
        if (stream == null) return null;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
