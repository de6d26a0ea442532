using Raylib_cs;
using TollLane.Platform.Services;

namespace TollLane.Desktop.Window;

/// Plays the game's synthesised clips through the sound card. Without an audio device (a CI box)
/// the game runs silent.
public sealed unsafe class DesktopAudio : IDisposable
{
    readonly Dictionary<SoundClip, Sound> sounds = new();
    readonly bool ready;

    public DesktopAudio()
    {
        Raylib.InitAudioDevice();
        ready = Raylib.IsAudioDeviceReady();
    }

    public bool Ready => ready;

    /// Routes a world's sound requests here.
    public void Attach(AudioOutput output) => output.Backend = Play;

    void Play(SoundClip clip, float volume)
    {
        if (!ready || volume <= 0f) return;
        if (!sounds.TryGetValue(clip, out var sound))
        {
            sound = Load(clip);
            sounds[clip] = sound;
        }
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
    }

    static Sound Load(SoundClip clip)
    {
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* data = pcm)
        {
            // Raylib copies the samples into its own buffer.
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        if (ready) Raylib.CloseAudioDevice();
    }
}
