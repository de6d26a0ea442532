using TollLane.Game.UI;
using TollLane.Platform.Scene;
using TollLane.Platform.Services;

namespace TollLane.Game.Scene;

/// The game's four shared sounds, synthesised at start-up.
public static class SoundBank
{
    public static void Fill(World world, SoundManager sounds)
    {
        var audio = world.Audio;
        sounds.cashInSound = new SoundSource(audio, new SoundSynth()
            .Tone(0f, 0.09f, 1568f, 0.35f, 20f)
            .Tone(0.06f, 0.25f, 2093f, 0.35f, 12f)
            .Build("cashIn")) { Volume = 0.6f };
        sounds.tollTapSound = new SoundSource(audio, new SoundSynth()
            .Noise(0f, 0.05f, 0.7f, 7)
            .Tone(0f, 0.12f, 220f, 0.5f, 30f, 120f)
            .Build("tollTap")) { Volume = 0.7f };
        sounds.unlockTollSound = new SoundSource(audio, new SoundSynth()
            .Tone(0f, 0.18f, 523f, 0.3f, 6f)
            .Tone(0.12f, 0.18f, 659f, 0.3f, 6f)
            .Tone(0.24f, 0.5f, 784f, 0.3f, 4f)
            .Tone(0.24f, 0.5f, 1046f, 0.2f, 4f)
            .Build("unlockToll"));
        sounds.menuPopupSound = new SoundSource(audio, new SoundSynth()
            .Tone(0f, 0.14f, 880f, 0.3f, 10f, 1175f)
            .Tone(0.08f, 0.2f, 1318f, 0.3f, 8f)
            .Build("menuPopup"));
    }
}
