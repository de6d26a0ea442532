namespace TollLane.Platform.Services;

/// Mixes what the game plays into one track, at the game's own time: each clip where it was played,
/// the loops under them. Written as a 16-bit mono WAV, so a run's sound can be listened to and measured
/// on a machine without a sound card.
public sealed class AudioRecorder
{
    public const int SampleRate = SoundSynth.SampleRate;

    readonly List<float> mix = new();
    readonly Dictionary<string, SoundClip> loopClips = new();
    readonly int[] loopAt = new int[AudioOutput.LoopChannels];
    readonly List<(double time, string name)> played = new();
    AudioOutput? output;
    Func<double>? clock;
    double offset;
    int loopsMixedTo;

    /// What was played and when (seconds from the start of the recording).
    public IReadOnlyList<(double time, string name)> Played => played;
    public double Seconds => mix.Count / (double)SampleRate;

    /// Records a world's sound from now on; a new world (a reload) carries on where the last one stopped.
    public void Attach(AudioOutput audio, Func<double> now)
    {
        Mix();
        offset = Now() - now();
        output = audio;
        clock = now;
        audio.Backend = Play;
    }

    double Now() => clock == null ? offset : offset + clock();

    void Play(SoundClip clip, float volume)
    {
        Mix();
        double t = Now();
        played.Add((t, clip.Name));
        if (volume <= 0f) return;
        int from = (int)(t * SampleRate);
        var samples = clip.Samples;
        Grow(from + samples.Length);
        for (int i = 0; i < samples.Length; i++) mix[from + i] += samples[i] * volume;
    }

    /// Brings the loops up to the present.
    public void Mix()
    {
        int to = (int)(Now() * SampleRate);
        if (to <= loopsMixedTo) return;
        Grow(to);
        if (output != null)
            for (int c = 0; c < AudioOutput.LoopChannels; c++)
            {
                var want = output.Loop(c);
                if (want == null) continue;
                if (!loopClips.TryGetValue(want.Name, out var clip)) loopClips[want.Name] = clip = want.Make();
                float v = output.LoopVolume(c);
                int at = loopAt[c];
                var samples = clip.Samples;
                for (int i = loopsMixedTo; i < to; i++)
                {
                    mix[i] += samples[at] * v;
                    if (++at >= samples.Length) at = 0;
                }
                loopAt[c] = at;
            }
        loopsMixedTo = to;
    }

    void Grow(int length)
    {
        while (mix.Count < length) mix.Add(0f);
    }

    public void WriteWav(string path)
    {
        Mix();
        using var w = new BinaryWriter(File.Create(path));
        int bytes = mix.Count * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(SampleRate); w.Write(SampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (var s in mix) w.Write((short)(Math.Clamp(s, -1f, 1f) * short.MaxValue));
    }
}
