using TollLane.Balance;

namespace TollLane.Tests.Balance;

public class ProbeTests
{
    // Tips multiplies every car's toll, so the probe must measure about the gain the row shows; a purchase
    // that silently failed (cash a cent short of the price) would read as no gain at all.
    [Fact]
    public void TipsBoughtAtTenMinutesRaisesTollsByTheGainItShows()
    {
        var probes = Probe.GlobalRows(seed: 1, PlayerKind.Active, data: null, seconds: Probe.EverySeconds);
        var tips = Assert.Single(probes, p => p.Row == "Tips");
        Assert.True(tips.ShownPercent > 0);
        Assert.InRange(tips.RealPercent, tips.ShownPercent * 0.9, tips.ShownPercent * 1.2);
    }
}
