namespace TollLane.Platform.Services;

/// Builds short sounds in code: tones with an envelope, laid one after another or on top.
public sealed class SoundSynth
{
    public const int SampleRate = 44100;
    readonly List<float> samples = new();

    /// A tone starting at a time (seconds): sine plus a little of its octave, exponential decay.
    public SoundSynth Tone(float start, float duration, float frequency, float volume, float decay = 8f, float endFrequency = 0f)
    {
        int from = (int)(start * SampleRate);
        int count = (int)(duration * SampleRate);
        while (samples.Count < from + count) samples.Add(0f);
        double phase = 0;
        float f1 = endFrequency > 0 ? endFrequency : frequency;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float k = i / (float)count;
            float f = frequency + (f1 - frequency) * k;
            phase += 2 * Math.PI * f / SampleRate;
            float attack = Math.Min(1f, t / 0.004f);
            float env = attack * MathF.Exp(-decay * t) * (1f - k * k);
            float s = (float)(Math.Sin(phase) + 0.3 * Math.Sin(phase * 2));
            samples[from + i] += s * env * volume;
        }
        return this;
    }

    /// A short burst of noise (a click or a thump), from the seeded generator so sounds are the same every run.
    public SoundSynth Noise(float start, float duration, float volume, int seed)
    {
        int from = (int)(start * SampleRate);
        int count = (int)(duration * SampleRate);
        while (samples.Count < from + count) samples.Add(0f);
        var rng = new System.Random(seed);
        float low = 0f;
        for (int i = 0; i < count; i++)
        {
            float k = i / (float)count;
            float white = (float)(rng.NextDouble() * 2 - 1);
            low += (white - low) * 0.2f;
            samples[from + i] += low * volume * (1f - k) * (1f - k);
        }
        return this;
    }

    public SoundClip Build(string name)
    {
        float peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        var data = samples.ToArray();
        if (peak > 0.95f)
            for (int i = 0; i < data.Length; i++) data[i] *= 0.95f / peak;
        return new SoundClip(name, data, SampleRate);
    }
}
