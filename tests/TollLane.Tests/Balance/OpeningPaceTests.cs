using TollLane.Balance;
using TollLane.Game.Scene;

namespace TollLane.Tests.Balance;

/// The opening's windows as the simulator checks them.
public class OpeningPaceTests
{
    // Twenty minutes of the shipped curves, played by the active player on a fixed seed: the first
    // purchase and booth 1 must both land in their windows.
    [Fact]
    public void ShippedCurvesKeepTheOpeningInItsWindows()
    {
        var sim = Play.Run(PlayerKind.Active, seed: 1, Opening.PlaySeconds);
        var problems = Opening.Problems(Summary.Of(sim));
        Assert.True(problems.Count == 0, string.Join("; ", problems));
    }

    // Every purchase proves something was affordable, so no stretch with nothing affordable outlasts
    // the wait between two purchases.
    [Fact]
    public void NothingAffordableNeverOutlastsTheWaitBetweenPurchases()
    {
        var summary = Summary.Of(Play.Run(PlayerKind.Active, seed: 1, Opening.PlaySeconds));
        Assert.True(summary.LongestGap > 0);
        Assert.True(summary.LongestUnaffordable <= summary.LongestGap + 1,
            "nothing affordable for " + Summary.Clock(summary.LongestUnaffordable) + ", longest wait between purchases " + Summary.Clock(summary.LongestGap));
    }

    // The check itself, both ways: a booth that cashes cars in four times as fast hands booth 1 over
    // too early, and one four times as slow leaves the player grinding booth 0 past the window.
    [Theory]
    [InlineData(0.25f, "booth 1 at 0:0")]
    [InlineData(4f, "booth 1 at ")]
    public void AChangedCashInTimeIsCaught(float factor, string expected)
    {
        var data = HighwayData.LoadEmbedded();
        data.TollsInformation.localTollCashInSpeedBase *= factor;
        var sim = Play.Run(PlayerKind.Active, seed: 1, factor < 1f ? Opening.Booth1From : Opening.Booth1By + 60, data);
        var problems = Opening.Problems(Summary.Of(sim));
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
