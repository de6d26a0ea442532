namespace TollLane.Platform.Services;

/// A short sound: mono samples in [-1, 1] at a sample rate. Made in code, no files.
public sealed class SoundClip
{
    public readonly string Name;
    public readonly int SampleRate;
    readonly Lazy<float[]> samples;

    public SoundClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        this.samples = new Lazy<float[]>(samples);
        SampleRate = sampleRate;
    }

    SoundClip(string name, Func<float[]> make, int sampleRate)
    {
        Name = name;
        samples = new Lazy<float[]>(make, LazyThreadSafetyMode.ExecutionAndPublication);
        SampleRate = sampleRate;
    }

    /// A clip whose samples are made when first used, so a start need not wait for the synthesis
    /// (<see cref="MakeAside"/> makes them early on a worker). A use while they are being made waits.
    public static SoundClip Deferred(string name, int sampleRate, Func<float[]> make) => new(name, make, sampleRate);

    public float[] Samples => samples.Value;

    /// Makes the clips' samples one after the other on a background thread, so the first play of
    /// each finds them made. A clip that fails to make throws at its first use instead.
    public static void MakeAside(IReadOnlyList<SoundClip> clips)
    {
        new Thread(() =>
        {
            foreach (var clip in clips)
            {
                try { _ = clip.Samples; }
                catch (Exception) { }
            }
        }) { Name = "TollLane sounds", IsBackground = true }.Start();
    }
}

/// Plays sounds through whatever backend the host plugs in; headless it only counts. The master volume
/// is the sound switch (0 or 1); the sound and music volumes are the player's sliders under it.
public sealed class AudioOutput
{
    public const int MusicChannel = 0, AmbienceChannel = 1, LoopChannels = 2;

    public float MasterVolume = 1f;
    public float SoundVolume = 1f;
    public float MusicVolume = 1f;
    public Action<SoundClip, float>? Backend;
    public int PlayCount;
    public string? LastPlayed;
    readonly Dictionary<string, int> plays = new();
    readonly LoopSound?[] loops = new LoopSound?[LoopChannels];

    public void Play(SoundClip clip, float volume = 1f)
    {
        PlayCount++;
        LastPlayed = clip.Name;
        plays[clip.Name] = plays.TryGetValue(clip.Name, out int n) ? n + 1 : 1;
        Backend?.Invoke(clip, volume * SoundVolume * MasterVolume);
    }

    /// How many times a clip of that name was played.
    public int PlaysOf(string name) => plays.TryGetValue(name, out int n) ? n : 0;

    /// What loops on a channel (the host plays it on and on), or none.
    public LoopSound? Loop(int channel) => loops[channel];
    public void SetLoop(int channel, LoopSound? loop) => loops[channel] = loop;

    /// The volume a loop channel plays at now: the music well under the effects, the road ambience
    /// under the music (it follows the sound slider), both under the switch.
    public float LoopVolume(int channel) => MasterVolume * (channel == MusicChannel ? MusicVolume * 0.45f : SoundVolume * 0.2f);
}

/// A long looping sound by name and how to make it: only a host that plays it makes it (once, it takes a
/// moment), so a headless game never spends the time.
public sealed record LoopSound(string Name, Func<SoundClip> Make);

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
