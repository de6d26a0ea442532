using TollLane.Platform.Scene;
using TollLane.Platform.Services;

namespace TollLane.Game.UI;

/// The four sound sources shared across the game.
public sealed class SoundManager : Component
{
    public SoundSource? cashInSound;
    public SoundSource? menuPopupSound;
    public SoundSource? unlockTollSound;
    public SoundSource? tollTapSound;

    public SoundSource? CashInSound => cashInSound;
    public SoundSource? MenuPopupSound => menuPopupSound;
    public SoundSource? UnlockTollSound => unlockTollSound;
    public SoundSource? TollTapSound => tollTapSound;
}
