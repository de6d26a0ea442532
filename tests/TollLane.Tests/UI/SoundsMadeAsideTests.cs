using TollLane.Game.Core;
using TollLane.Platform.Services;
using TollLane.Platform.Storage;

namespace TollLane.Tests.UI;

/// The short sounds are synthesised on workers while the scene is built: one played before its worker
/// is done must still be heard, whole.
public class SoundsMadeAsideTests
{
    [Fact]
    public void The_first_use_of_a_clip_still_being_made_waits_for_all_of_it()
    {
        using var gate = new ManualResetEventSlim();
        var made = new float[] { 0.5f, -0.25f, 0.125f };
        var clip = SoundClip.MadeAside("late", SoundSynth.SampleRate, () => { gate.Wait(); return made; });
        var release = new Thread(() => { Thread.Sleep(50); gate.Set(); });
        release.Start();
        Assert.Equal(made, clip.Samples);
        release.Join();

        var failing = SoundClip.MadeAside("broken", SoundSynth.SampleRate, () => throw new InvalidOperationException("no notes"));
        Assert.Equal("no notes", Assert.Throws<InvalidOperationException>(() => failing.Samples).Message);
    }

    [Fact]
    public void Every_short_sound_is_whole_the_moment_the_scene_is_loaded_and_the_same_each_load()
    {
        float[][] Sounds()
        {
            var session = new GameSession(KeyValueStore.InMemory());
            session.Load();
            var s = session.Refs.Sounds!;
            return new[] { s.cashInSound, s.menuPopupSound, s.unlockTollSound, s.tollTapSound, s.buySound, s.cantAffordSound, s.chestSound, s.rewardSound, s.panelOpenSound, s.panelCloseSound }
                .Select(source => source!.Clip.Samples).ToArray();
        }
        var first = Sounds();
        foreach (var samples in first)
        {
            Assert.True(samples.Length > SoundSynth.SampleRate / 20, "a sound shorter than 50 ms");
            Assert.True(samples.Max(MathF.Abs) > 0.1f, "a silent sound");
        }
        // Seeded noise: made on another thread, a sound is still the same sound.
        Assert.Equal(first, Sounds());
    }
}
