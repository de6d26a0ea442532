namespace TollLane.Platform.Services;

/// A short sound: mono samples in [-1, 1] at a sample rate. Made in code, no files.
public sealed class SoundClip
{
    public readonly string Name;
    public readonly float[] Samples;
    public readonly int SampleRate;

    public SoundClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }
}

/// Plays sounds through whatever backend the host plugs in; headless it only counts.
public sealed class AudioOutput
{
    public float MasterVolume = 1f;
    public Action<SoundClip, float>? Backend;
    public int PlayCount;
    public string? LastPlayed;

    public void Play(SoundClip clip, float volume = 1f)
    {
        PlayCount++;
        LastPlayed = clip.Name;
        Backend?.Invoke(clip, volume * MasterVolume);
    }
}

/// A sound source: one clip played from the start each time.
public sealed class SoundSource
{
    public readonly SoundClip Clip;
    readonly AudioOutput output;
    public float Volume = 1f;

    public SoundSource(AudioOutput output, SoundClip clip)
    {
        this.output = output;
        Clip = clip;
    }

    public void Play() => output.Play(Clip, Volume);
}
