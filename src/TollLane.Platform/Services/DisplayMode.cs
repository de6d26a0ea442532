namespace TollLane.Platform.Services;

/// The window's full-screen switch as the game asks for it; the host applies it (a headless run only
/// records it).
public sealed class DisplayMode
{
    public event Action<bool>? FullscreenChanged;
    public bool Fullscreen { get; private set; }
    /// The pointer is over something that answers a click: the host shows a hand.
    public bool PointerOverClickable;

    /// The host's own state, without asking it to change anything (start-up, the window manager).
    public void SetByHost(bool fullscreen) => Fullscreen = fullscreen;

    public void ToggleFullscreen()
    {
        Fullscreen = !Fullscreen;
        FullscreenChanged?.Invoke(Fullscreen);
    }
}
