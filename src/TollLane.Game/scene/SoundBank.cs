using TollLane.Game.UI;
using TollLane.Platform.Scene;
using TollLane.Platform.Services;

namespace TollLane.Game.Scene;

/// The game's sounds, synthesised at start-up: the four shared ones, one short sound per kind of
/// feedback, a calm music loop and a light road ambience (made once per program). The short ones are
/// made on a worker while the scene is built; a sound played before the worker reaches it is made then.
public static class SoundBank
{
    public static void Fill(World world, SoundManager sounds)
    {
        var audio = world.Audio;
        sounds.cashInSound = new SoundSource(audio, Aside("cashIn", synth => synth
            .Tone(0f, 0.09f, 1568f, 0.35f, 20f)
            .Tone(0.06f, 0.25f, 2093f, 0.35f, 12f))) { Volume = 0.6f };
        sounds.tollTapSound = new SoundSource(audio, Aside("tollTap", synth => synth
            .Noise(0f, 0.05f, 0.7f, 7)
            .Tone(0f, 0.12f, 220f, 0.5f, 30f, 120f))) { Volume = 0.7f };
        sounds.unlockTollSound = new SoundSource(audio, Aside("unlockToll", synth => synth
            .Tone(0f, 0.18f, 523f, 0.3f, 6f)
            .Tone(0.12f, 0.18f, 659f, 0.3f, 6f)
            .Tone(0.24f, 0.5f, 784f, 0.3f, 4f)
            .Tone(0.24f, 0.5f, 1046f, 0.2f, 4f)));
        sounds.menuPopupSound = new SoundSource(audio, Aside("menuPopup", synth => synth
            .Tone(0f, 0.14f, 880f, 0.3f, 10f, 1175f)
            .Tone(0.08f, 0.2f, 1318f, 0.3f, 8f)));

        // A quick rising pair: bought.
        sounds.buySound = new SoundSource(audio, Aside("buy", synth => synth
            .Tone(0f, 0.08f, 1319f, 0.32f, 18f)
            .Tone(0.05f, 0.16f, 1760f, 0.32f, 14f))) { Volume = 0.7f };
        // Two low falling notes with a soft thud: not enough cash.
        sounds.cantAffordSound = new SoundSource(audio, Aside("cantAfford", synth => synth
            .Noise(0f, 0.04f, 0.4f, 11)
            .Tone(0f, 0.11f, 233f, 0.4f, 12f)
            .Tone(0.1f, 0.18f, 175f, 0.4f, 10f))) { Volume = 0.6f };
        // A wooden knock and a sparkling run: a chest opens.
        sounds.chestSound = new SoundSource(audio, Aside("chest", synth => synth
            .Noise(0f, 0.07f, 0.8f, 23)
            .Tone(0f, 0.1f, 150f, 0.5f, 25f, 90f)
            .Tone(0.08f, 0.12f, 1047f, 0.22f, 10f)
            .Tone(0.14f, 0.12f, 1319f, 0.22f, 10f)
            .Tone(0.2f, 0.12f, 1568f, 0.22f, 10f)
            .Tone(0.26f, 0.35f, 2093f, 0.22f, 6f)));
        // A short major fanfare: a reward paid.
        sounds.rewardSound = new SoundSource(audio, Aside("reward", synth => synth
            .Tone(0f, 0.14f, 784f, 0.26f, 8f)
            .Tone(0.1f, 0.14f, 988f, 0.26f, 8f)
            .Tone(0.2f, 0.5f, 1175f, 0.26f, 4f)
            .Tone(0.2f, 0.5f, 1568f, 0.18f, 4f)));
        // Soft swishes up and down: a panel opens or closes.
        sounds.panelOpenSound = new SoundSource(audio, Aside("panelOpen", synth => synth
            .Tone(0f, 0.12f, 520f, 0.18f, 10f, 880f))) { Volume = 0.85f };
        sounds.panelCloseSound = new SoundSource(audio, Aside("panelClose", synth => synth
            .Tone(0f, 0.1f, 760f, 0.18f, 12f, 420f))) { Volume = 0.85f };

        SoundClip.MakeAside(new[]
        {
            sounds.cashInSound.Clip, sounds.tollTapSound.Clip, sounds.unlockTollSound.Clip, sounds.menuPopupSound.Clip, sounds.buySound.Clip,
            sounds.cantAffordSound.Clip, sounds.chestSound.Clip, sounds.rewardSound.Clip, sounds.panelOpenSound.Clip, sounds.panelCloseSound.Clip,
        });

        sounds.musicLoop = new LoopSound("music", Music);
        sounds.ambienceLoop = new LoopSound("ambience", Ambience);
    }

    static SoundClip Aside(string name, Func<SoundSynth, SoundSynth> notes) =>
        SoundClip.Deferred(name, SoundSynth.SampleRate, () => notes(new SoundSynth()).Build(name).Samples);

    // 80 beats a minute, four chords of two bars each (Cmaj7, Am7, Fmaj7, G6): soft pads, a walking bass
    // and a plucked pentatonic tune, about 24 s before it comes round again.
    static SoundClip Music()
    {
        const float beat = 0.75f, bar = beat * 4;
        float[][] chords =
        {
            new[] { 261.63f, 329.63f, 392.00f, 493.88f },
            new[] { 220.00f, 261.63f, 329.63f, 392.00f },
            new[] { 174.61f, 220.00f, 261.63f, 329.63f },
            new[] { 196.00f, 246.94f, 293.66f, 329.63f },
        };
        float[] roots = { 130.81f, 110.00f, 87.31f, 98.00f };
        // Scale steps of C major pentatonic (C D E G A), two octaves up; -1 rests.
        float[] scale = { 523.25f, 587.33f, 659.25f, 783.99f, 880.00f, 1046.50f };
        int[][] tune =
        {
            new[] { 2, -1, 4, 3, -1, 2, 1, -1 }, new[] { 0, -1, 2, -1, 3, -1, -1, -1 },
            new[] { 4, -1, 5, 4, -1, 2, 3, -1 }, new[] { 2, -1, 1, -1, 0, -1, -1, -1 },
        };
        var synth = new SoundSynth();
        for (int c = 0; c < 4; c++)
        {
            float at = c * 2 * bar;
            foreach (var f in chords[c]) synth.Pad(at, 2 * bar + 0.4f, f, 0.045f, 0.6f, 1.2f);
            for (int b = 0; b < 8; b++)
            {
                float t = at + b * beat;
                if (b % 2 == 0) synth.Pad(t, beat * 1.6f, roots[c], 0.11f, 0.02f, 0.5f);
                int note = tune[c][b];
                if (note >= 0) synth.Tone(t, beat * 1.8f, scale[note], 0.07f, 2.5f);
            }
        }
        return synth.BuildLoop("music", 0.4f);
    }

    // A distant highway: a low rumble with cars swelling past now and then, 12 s round.
    static SoundClip Ambience() => new SoundSynth()
        .Road(12.6f, 0.25f, 5, new[] { 1.2f, 3.9f, 5.1f, 8.3f, 10.6f }, 0.9f)
        .BuildLoop("ambience", 0.6f);
}
