using TollLane.Balance;
using TollLane.Game.Scene;

namespace TollLane.Tests.Balance;

/// The opening's windows as the simulator checks them.
public class OpeningPaceTests
{
    [Fact]
    public void ShippedCurvesGiveTheFirstPurchaseSoon()
    {
        var sim = Play.Run(PlayerKind.Active, seed: 1, 60);
        var summary = Summary.Of(sim);
        Assert.NotNull(summary.FirstPurchase);
        Assert.True(summary.FirstPurchase <= Opening.FirstPurchaseBy, "first purchase at " + Summary.Clock(summary.FirstPurchase));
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
