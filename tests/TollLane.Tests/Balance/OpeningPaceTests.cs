using TollLane.Balance;
using TollLane.Game.Scene;

namespace TollLane.Tests.Balance;

/// Twenty minutes of the active player on the shipped curves: the opening keeps its windows.
public class OpeningPaceTests
{
    [Fact]
    public void ShippedCurvesKeepTheOpeningWindows()
    {
        var sim = Play.Run(PlayerKind.Active, seed: 1, Opening.PlaySeconds);
        var summary = Summary.Of(sim);
        Assert.Empty(Opening.Problems(summary));
    }

    // The check itself: a booth that cashes cars in four times as fast hands booth 1 over too early.
    [Fact]
    public void FastCashInIsCaughtAsAnEarlyBooth1()
    {
        var data = HighwayData.LoadEmbedded();
        data.TollsInformation.localTollCashInSpeedBase /= 4f;
        var sim = Play.Run(PlayerKind.Active, seed: 1, Opening.Booth1From, data);
        var problems = Opening.Problems(Summary.Of(sim));
        Assert.Contains(problems, p => p.StartsWith("booth 1 at 0:0", StringComparison.Ordinal));
    }
}
