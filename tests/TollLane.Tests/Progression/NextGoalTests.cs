using TollLane.Tests.Core;

namespace TollLane.Tests.Progression;

public class NextGoalTests
{
    static string GoalAfter(Action<TollLane.Platform.Storage.KeyValueStore> set, bool tutorialDone = true)
    {
        var game = new GameFixture(set, tutorialDone);
        game.Seconds(1f);
        return game.Refs.NextGoal.Text;
    }

    [Fact]
    public void The_next_booth_and_its_price_once_the_tutorial_is_over_and_nothing_during_it()
    {
        var game = new GameFixture(s => { s.SetInt("Toll0", 1); s.SetInt("Level", 3); });
        game.Seconds(1f);
        var next = game.Refs.Booths.TollBoothes[1];
        Assert.Equal("Next: booth 2 \u00b7 " + TollLane.Game.Core.UnitConversion.CashUnit(MathF.Truncate(next.UnlockPrice)), game.Refs.NextGoal.Text);

        // Built, the goal moves on to the rest area in front of the booth after it.
        game.Refs.Wallet.AddCash(next.UnlockPrice * 2f, false);
        next.UNLOCK();
        game.Seconds(1f);
        Assert.Matches("^Level [0-9]+ unlocks the rest area$", game.Refs.NextGoal.Text);

        Assert.Equal("", GoalAfter(s => { }, tutorialDone: false));
        // A fresh highway after a prestige: the first booth costs nothing.
        Assert.Equal("Next: build booth 1, it's free", GoalAfter(s => { }));
    }

    [Fact]
    public void A_level_short_names_the_level_that_unlocks_the_booth_or_the_rest_area_before_it()
    {
        // The rest area in front of booth 2 is still shut, and the player is below its level (told as the
        // badge and the rest area's own offer count levels, one up from the saved one).
        var probe = new GameFixture(s => { s.SetInt("Toll0", 1); s.SetInt("Toll1", 1); });
        var booths = probe.Refs.Booths.TollBoothes.ToList();
        int after = booths.FindIndex(b => b.isAfterRestArea);
        Assert.True(after > 0);
        string rest = GoalAfter(s =>
        {
            for (int i = 0; i < after; i++) s.SetInt("Toll" + i, 1);
            s.SetInt("Level", 2);
            s.SetInt("RestAreaLevelMin0", 9);
        });
        Assert.Equal("Level 10 unlocks the rest area", rest);

        // Reached, the rest area itself is the goal; with every booth built, what is left to do.
        string open = GoalAfter(s =>
        {
            for (int i = 0; i < after; i++) s.SetInt("Toll" + i, 1);
            s.SetInt("Level", 12);
            s.SetInt("RestAreaLevelMin0", 9);
        });
        Assert.Equal("Next: open the rest area", open);
        string done = GoalAfter(s =>
        {
            for (int i = 0; i < booths.Count; i++) s.SetInt("Toll" + i, 1);
            for (int a = 0; a < 4; a++) s.SetInt("RestArea" + a, 1);
        });
        Assert.Equal("Next: top up your booths, then prestige", done);
    }
}
