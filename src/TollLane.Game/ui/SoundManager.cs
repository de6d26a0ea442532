using TollLane.Platform.Scene;
using TollLane.Platform.Services;

namespace TollLane.Game.UI;

/// The sound sources shared across the game: the four first ones of the booths and the level-up, then
/// one short sound per kind of feedback, and the two loops (music, road ambience).
public sealed class SoundManager : Component
{
    public SoundSource? cashInSound;
    public SoundSource? menuPopupSound;
    public SoundSource? unlockTollSound;
    public SoundSource? tollTapSound;

    public SoundSource? buySound;
    public SoundSource? cantAffordSound;
    public SoundSource? chestSound;
    public SoundSource? rewardSound;
    public SoundSource? panelOpenSound;
    public SoundSource? panelCloseSound;
    public LoopSound? musicLoop;
    public LoopSound? ambienceLoop;

    public SoundSource? CashInSound => cashInSound;
    public SoundSource? MenuPopupSound => menuPopupSound;
    public SoundSource? UnlockTollSound => unlockTollSound;
    public SoundSource? TollTapSound => tollTapSound;
    public SoundSource? BuySound => buySound;
    public SoundSource? CantAffordSound => cantAffordSound;
    public SoundSource? ChestSound => chestSound;
    public SoundSource? RewardSound => rewardSound;
    public SoundSource? PanelOpenSound => panelOpenSound;
    public SoundSource? PanelCloseSound => panelCloseSound;

    protected override void Start()
    {
        var audio = World.Audio;
        audio.SetLoop(AudioOutput.MusicChannel, musicLoop);
        audio.SetLoop(AudioOutput.AmbienceChannel, ambienceLoop);
    }
}
