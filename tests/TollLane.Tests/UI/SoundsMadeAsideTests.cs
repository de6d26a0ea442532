/*
 * Checks that deferred sound clips are usable however early they are read. One test builds clips
 * by hand and holds the worker back with a gate; the other loads whole game sessions and reads the
 * samples straight after the load, leaving no time for background work to finish unnoticed.
 */
using TollLane.Game.Core;
using TollLane.Platform.Services;
using TollLane.Platform.Storage;

namespace TollLane.Tests.UI;

/// The short sounds are synthesised on a worker while the scene is built: one played before the worker
/// is done with it must still be heard, whole.
public class SoundsMadeAsideTests
{
    [Fact]
    public void The_first_use_of_a_clip_waits_for_the_worker_making_it_or_makes_it_itself()
    {
        using var gate = new ManualResetEventSlim();
        var made = new float[] { 0.5f, -0.25f, 0.125f };
        int makings = 0;
        // The maker blocks until the gate opens, so the read below normally arrives while the clip
        // is unfinished. A third thread opens the gate, because the reading thread may itself be
        // blocked.
        var clip = SoundClip.Deferred("late", SoundSynth.SampleRate, () => { Interlocked.Increment(ref makings); gate.Wait(); return made; });
        SoundClip.MakeAside(new[] { clip });
        var release = new Thread(() => { Thread.Sleep(50); gate.Set(); });
        release.Start();
        Assert.Equal(made, clip.Samples);
        release.Join();
        // Worker and reader both want the clip, yet the maker must run once only.
        Assert.Equal(1, makings);

        var unaided = SoundClip.Deferred("unaided", SoundSynth.SampleRate, () => made);
        Assert.Same(made, unaided.Samples);

        // Assert.Throws matches the exact type, so the maker's own exception must reach the
        // reader, not a wrapper around it.
        var failing = SoundClip.Deferred("broken", SoundSynth.SampleRate, () => throw new InvalidOperationException("no notes"));
        SoundClip.MakeAside(new[] { failing });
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
