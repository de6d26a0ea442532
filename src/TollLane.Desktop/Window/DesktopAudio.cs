using System.Runtime.InteropServices;
using Raylib_cs;
using TollLane.Platform.Services;

namespace TollLane.Desktop.Window;

/// Plays the game's synthesised clips and its two loops (music, road ambience) through the sound card.
/// Without an audio device (a CI box) the game runs silent, and says so in one line.
public sealed unsafe class DesktopAudio : IDisposable
{
    public const string NoDeviceMessage = "Sound: no audio device found; playing without sound";

    readonly Dictionary<SoundClip, Sound> sounds = new();
    readonly bool ready;
    readonly LoopPlayer[] loops = new LoopPlayer[AudioOutput.LoopChannels];
    readonly Dictionary<string, Task<SoundClip>> making = new();

    public DesktopAudio()
    {
        AlsaQuiet.Apply();
        // A missing device is reported below in one line, not in raylib's and the sound library's words.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ready = Raylib.IsAudioDeviceReady();
        if (!ready) Console.Error.WriteLine(NoDeviceMessage);
        for (int i = 0; i < loops.Length; i++) loops[i] = new LoopPlayer();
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

    /// Once a frame: keeps each loop channel playing what the game asks for, at its volume. A long loop
    /// is made on a worker the first time it is asked for and starts once it is ready.
    public void Update(AudioOutput output)
    {
        if (!ready) return;
        for (int c = 0; c < loops.Length; c++)
        {
            var want = output.Loop(c);
            var player = loops[c];
            if (want == null) { player.Stop(); continue; }
            if (player.Name != want.Name)
            {
                if (!making.TryGetValue(want.Name, out var task)) making[want.Name] = task = Task.Run(want.Make);
                if (!task.IsCompleted) continue;
                player.Stop();
                if (task.IsCompletedSuccessfully) player.Start(want.Name, task.Result);
                else { player.Name = want.Name; continue; }
            }
            player.Keep(output.LoopVolume(c));
        }
    }

    static Sound Load(SoundClip clip)
    {
        var pcm = Pcm(clip);
        fixed (short* data = pcm)
        {
            // Raylib copies the samples into its own buffer.
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    static short[] Pcm(SoundClip clip)
    {
        var samples = clip.Samples;
        var pcm = new short[samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    /// One looping channel: the clip as a sound restarted the moment it ends (a loop made to join up,
    /// so the restart is not heard as a seam).
    sealed class LoopPlayer
    {
        public string? Name;
        Sound sound;
        bool loaded;
        float volume = -1f;

        public void Start(string name, SoundClip clip)
        {
            Name = name;
            sound = Load(clip);
            loaded = true;
            volume = -1f;
        }

        public void Keep(float v)
        {
            if (!loaded) return;
            if (v != volume) { Raylib.SetSoundVolume(sound, v); volume = v; }
            if (v > 0f && !Raylib.IsSoundPlaying(sound)) Raylib.PlaySound(sound);
        }

        public void Stop()
        {
            if (!loaded) return;
            Raylib.StopSound(sound);
            Raylib.UnloadSound(sound);
            loaded = false;
            Name = null;
        }
    }

    public void Dispose()
    {
        foreach (var l in loops) l?.Stop();
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        if (ready) Raylib.CloseAudioDevice();
    }
}

/// The ALSA library reports every device it fails to open on stderr, some thirty lines on a machine
/// without a sound card. Its error handler is set to one that says nothing; the caller says it once.
static unsafe class AlsaQuiet
{
    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(&Ignore);
    }

    // The handler is variadic in C; the fixed arguments are all it reads, and it reads none.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void Ignore(nint file, int line, nint function, int err, nint fmt) { }
}
