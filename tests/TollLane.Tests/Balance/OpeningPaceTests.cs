using TollLane.Balance;
using TollLane.Game.Scene;

namespace TollLane.Tests.Balance;

/// The opening's windows as the simulator checks them.
public class OpeningPaceTests
{
    // The shipped curves played by the human on a fixed seed, through the screen: with videos booth 1 comes
    // in 3 to 6 minutes, with the tutorial first too, and without videos in 4 to 8.
    [Theory]
    [InlineData("human")]
    [InlineData("human-tutorial")]
    [InlineData("human-novideos")]
    public void ShippedCurvesKeepTheOpeningInItsWindows(string style)
    {
        var s = HumanStyle.Table.First(x => x.Key == style);
        var window = s.Videos ? Opening.WithVideos : Opening.WithoutVideos;
        var sim = Play.Run(new HumanPlayer(s), seed: 1, window.Booth1By + 30, tutorial: s.Tutorial);
        var problems = Opening.Problems(Summary.Of(sim), window);
        Assert.True(problems.Count == 0, style + ": " + string.Join("; ", problems));
    }

    // Every purchase proves something was affordable, so no stretch with nothing affordable outlasts
    // the wait between two purchases.
    [Fact]
    public void NothingAffordableNeverOutlastsTheWaitBetweenPurchases()
    {
        var summary = Summary.Of(Play.Run(new HumanPlayer(HumanStyle.TapsVideos), seed: 1, Opening.PlaySeconds));
        Assert.True(summary.LongestGap > 0);
        Assert.True(summary.LongestUnaffordable <= summary.LongestGap + 1,
            "nothing affordable for " + Summary.Clock(summary.LongestUnaffordable) + ", longest wait between purchases " + Summary.Clock(summary.LongestGap));
    }

    // The check itself, both ways: booth 1 at a few coins is handed over at once, and at ten times its
    // price it leaves the player grinding booth 0 past the window.
    [Theory]
    [InlineData(1050f, "booth 1 at 0:0")]
    [InlineData(21000f, "booth 1 at ")]
    public void AChangedBoothPriceIsCaught(float unlockPriceBase, string expected)
    {
        var data = HighwayData.LoadEmbedded();
        data.TollsInformation.unlockPriceBase = unlockPriceBase;
        var w = Opening.WithVideos;
        var sim = Play.Run(new HumanPlayer(HumanStyle.TapsVideos), seed: 1, unlockPriceBase < 2000f ? w.Booth1From : w.Booth1By + 60, data);
        var problems = Opening.Problems(Summary.Of(sim), w);
        Assert.Contains(problems, p => p.StartsWith(expected, StringComparison.Ordinal));
    }

    // A first purchase that costs more than half a minute of booth 0 is caught too.
    [Fact]
    public void ADearFirstItemIsCaughtAsALateFirstPurchase()
    {
        var data = HighwayData.LoadEmbedded();
        foreach (var row in data.GlobalUpgrades) row.Upgrade.priceBase *= 50f;
        var sim = Play.Run(PlayerKind.Active, seed: 1, Opening.FirstPurchaseBy + 30, data);
        var problems = Opening.Problems(Summary.Of(sim));
        Assert.Contains(problems, p => p.StartsWith("first purchase at ", StringComparison.Ordinal));
    }
}
