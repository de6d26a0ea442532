/*
 * Runs game scripts against an in-memory store and checks which sound an action plays. Each case
 * uses one ScriptRunner twice: the setup lines load a session and open what is needed, then the
 * action presses one control in that same session. The play count read between the two runs keeps
 * setup sounds out of the result. Refusing a price is tested apart, by pressing the too-dear look.
 */
using TollLane.Platform.Storage;
using TollLane.Platform.UI;
using TollLane.Scripting;

namespace TollLane.Tests.UI;

public class FeedbackSoundTests
{
    /// <summary>
    /// Saved values that the cases start from. They have to come before the load line, and a later
    /// set of the same key wins: the booth unlock case puts Toll1 back to 0 this way.
    /// </summary>
    static readonly string[] Start = { "set int Tutorial 1", "set int sound 1", "set int Toll0 1", "set int Toll1 1", "set int diam 100", "set float CameraPos -5" };

    public static TheoryData<string, string, string[], string[]> Cases => new()
    {
        { "booth level", "buy", new[] { "set float Cash 100000", "load", "frames 5", "press GoToUpgrade0", "frames 70" }, new[] { "press BoothUpgrade0", "frames 2" } },
        { "global upgrade", "buy", new[] { "set float Cash 100000", "load", "frames 5", "press GlobalPanelHandle", "frames 40" }, new[] { "press Upgrade_speedCar", "frames 2" } },
        { "booth unlock", "unlockToll", new[] { "set int Toll1 0", "set float Cash 100000", "load", "frames 5" }, new[] { "press Unlock1", "frames 2" } },
        { "time warp", "reward", new[] { "load", "frames 5", "press ShopButton", "frames 30" }, new[] { "press TimeWarp0", "frames 2" } },
        { "level-up", "menuPopup", new[] { "set float XP 100000", "load", "frames 60", "press LevelUp", "frames 40" }, new[] { "press LevelUpCollect", "frames 2" } },
        { "panel open", "panelOpen", new[] { "load", "frames 5" }, new[] { "press ShopButton", "frames 2" } },
        { "panel close", "panelClose", new[] { "load", "frames 5", "press ShopButton", "frames 30" }, new[] { "press ShopClose", "frames 2" } },
        { "rest area chest", "chest", new[] { "set int RestArea0 0", "set int RestAreaLevelMin0 1", "set int Level 3", "set float Cash 100000", "set float CameraPos 20", "load", "frames 30", "press RestAreaUnlock0", "frames 40" }, new[] { "press ChestCollect0", "frames 2" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_purchase_and_reward_plays_its_own_sound(string what, string clip, string[] setup, string[] action)
    {
        var runner = new ScriptRunner(KeyValueStore.InMemory(), new StringWriter());
        // Null means the script ran without an error; quitAtEnd false keeps the session open for
        // the next run.
        Assert.Null(runner.Run(Start.Concat(setup).ToArray(), quitAtEnd: false));
        var audio = runner.Session!.World.Audio;
        int before = audio.PlaysOf(clip);
        Assert.Null(runner.Run(action, quitAtEnd: false));
        Assert.True(audio.PlaysOf(clip) > before, $"{what} played no '{clip}' (last played: {audio.LastPlayed})");
    }

    [Fact]
    public void A_price_out_of_reach_answers_with_its_own_sound_and_buys_nothing()
    {
        var runner = new ScriptRunner(KeyValueStore.InMemory(), new StringWriter());
        Assert.Null(runner.Run(Start.Concat(new[] { "set float Cash 0", "load", "frames 5", "press GlobalPanelHandle", "frames 40" }).ToArray(), quitAtEnd: false));
        var r = runner.Session!.Refs;
        var row = r.UpgradeRows[0];
        int level = row.upgradeData!.UpgradeLevel;
        Assert.True(row.buyButton.tooDear!.ActiveInHierarchy);
        // Script names such as Upgrade_speedCar stand for the affordable look, which is inactive
        // at zero cash, so the too-dear look is pressed as an object.
        Assert.True(EventSystem.Of(runner.Session.World).Press(row.buyButton.tooDear));
        Assert.Equal(1, runner.Session.World.Audio.PlaysOf("cantAfford"));
        Assert.Equal(0, runner.Session.World.Audio.PlaysOf("buy"));
        Assert.Equal(level, row.upgradeData.UpgradeLevel);
    }
}
