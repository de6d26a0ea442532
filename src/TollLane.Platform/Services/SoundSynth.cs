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

    /// A soft sustained note: a pure sine with a slow rise and fall, for pads and bass under a tune.
    public SoundSynth Pad(float start, float duration, float frequency, float volume, float attack = 0.4f, float release = 0.8f)
    {
        int from = (int)(start * SampleRate);
        int count = (int)(duration * SampleRate);
        while (samples.Count < from + count) samples.Add(0f);
        double step = 2 * Math.PI * frequency / SampleRate;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate, left = duration - t;
            float env = MathF.Min(1f, t / attack) * MathF.Min(1f, left / release);
            samples[from + i] += (float)Math.Sin(step * i) * env * volume;
        }
        return this;
    }

    /// Road noise: filtered noise whose loudness swells where passing cars are (each a time in seconds).
    public SoundSynth Road(float duration, float volume, int seed, float[] passes, float passWidth)
    {
        int count = (int)(duration * SampleRate);
        while (samples.Count < count) samples.Add(0f);
        var rng = new System.Random(seed);
        float low = 0f, lower = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float white = (float)(rng.NextDouble() * 2 - 1);
            low += (white - low) * 0.08f;
            lower += (low - lower) * 0.05f;
            float swell = 0.35f;
            foreach (var p in passes)
            {
                float d = (t - p) / passWidth;
                swell += MathF.Exp(-d * d);
            }
            samples[i] += (low * 0.5f + lower * 2.5f) * volume * swell;
        }
        return this;
    }

    /// A clip that loops without a seam: its last crossfade seconds are blended into its start.
    public SoundClip BuildLoop(string name, float crossfade)
    {
        int fade = Math.Min((int)(crossfade * SampleRate), samples.Count / 2);
        int length = samples.Count - fade;
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            samples[i] = samples[i] * k + samples[length + i] * (1f - k);
        }
        samples.RemoveRange(length, fade);
        return Build(name);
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
