/*
 * Checks how the saved sound and vibration switches reach the toggles, the master volume and the
 * haptics. Each test goes through Start, which fills the store before the game loads, and then
 * reads the game's state.
 */
using TollLane.Game.Core;
using TollLane.Platform.Storage;
using TollLane.Tests.Core;

namespace TollLane.Tests.UI;

public class OptionsTests
{
    /// <summary>
    /// tutorialDone is false, so a test that wants a returning player writes the tutorial key
    /// itself.
    /// </summary>
    static GameFixture Start(Action<KeyValueStore> keys) => new(keys, tutorialDone: false);

    [Fact]
    public void A_first_start_switches_both_on_and_saves_them()
    {
        var g = Start(_ => { });
        Assert.Equal(1, g.Store.GetInt(SaveKeys.Sound));
        Assert.Equal(1, g.Store.GetInt(SaveKeys.Haptic));
        Assert.True(g.Refs.Options.soundToggle!.IsOn);
        Assert.True(g.Refs.Options.hapticToggle!.IsOn);
        Assert.Equal(1f, g.World.Audio.MasterVolume);
        Assert.True(g.World.Haptics.Enabled);
    }

    [Theory]
    [InlineData(null, null, false, false)]
    [InlineData(1, 0, true, false)]
    [InlineData(2, 1, false, true)]
    public void After_the_tutorial_the_saved_switches_apply_and_only_one_means_on(int? sound, int? haptic, bool soundOn, bool hapticOn)
    {
        var g = Start(s =>
        {
            // With the tutorial done, a missing switch reads as off, where a first start would
            // write 1 for it. A saved 2 is off as well.
            s.SetInt(SaveKeys.Tutorial, 1);
            if (sound.HasValue) s.SetInt(SaveKeys.Sound, sound.Value);
            if (haptic.HasValue) s.SetInt(SaveKeys.Haptic, haptic.Value);
        });
        Assert.Equal(soundOn, g.Refs.Options.soundToggle!.IsOn);
        Assert.Equal(soundOn ? 1f : 0f, g.World.Audio.MasterVolume);
        Assert.Equal(hapticOn, g.World.Haptics.Enabled);
    }

    [Fact]
    public void With_vibration_off_the_tap_still_happens_without_vibrating()
    {
        var g = Start(s => { s.SetInt(SaveKeys.Tutorial, 1); s.SetInt(SaveKeys.Haptic, 1); s.SetInt(SaveKeys.Toll(0), 1); });
        g.Refs.Options.hapticToggle!.IsOn = false;
        Assert.Equal(0, g.Store.GetInt(SaveKeys.Haptic));
        g.Refs.Booths.TollBoothes[0].Triggered();
        Assert.Equal(0, g.World.Haptics.HeavyCount);
        // One sound and no heavy vibration show that the tap was handled and only the vibration
        // was held back.
        Assert.Equal(1, g.World.Audio.PlayCount);
    }
}
