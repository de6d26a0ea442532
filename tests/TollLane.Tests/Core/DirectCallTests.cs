using TollLane.Game.Core;
using TollLane.Tests.RestAreas;

namespace TollLane.Tests.Core;

/// Operations the interface reaches only in their right state, called directly outside it: each is
/// refused and changes nothing, beside the same call in the state where the interface offers it.
public class DirectCallTests
{
    const float Plenty = 1e9f;

    // Each row: what is called, and whether it is called where the interface would offer it.
    public static TheoryData<string, bool> Rows => new()
    {
        { "unlock out of order", false },
        { "unlock in order", true },
        { "reset twice", false },
        { "reset once", true },
        { "chest below the level minimum", false },
        { "chest at the level minimum", true },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_direct_call_does_only_what_the_interface_would_offer(string call, bool offered)
    {
        var h = new Highway(s =>
        {
            Highway.OpenArea(s, 0, afterBooth: 1);
            if (call.StartsWith("unlock in")) s.SetInt(SaveKeys.Toll(2), 1);
            s.SetInt(SaveKeys.Level, 5);
            s.SetInt(SaveKeys.RestAreaLevelMin(1), offered ? 5 : 9);
            s.SetFloat(SaveKeys.Cash, Plenty);
        });
        switch (call)
        {
            case "unlock out of order":
            case "unlock in order":
            {
                int before = h.Refs.Booths.UnlockTollBoothes.Count;
                h.Booth(3).UNLOCK();
                Assert.Equal(offered, h.Booth(3).Unlocked);
                Assert.Equal(offered ? before + 1 : before, h.Refs.Booths.UnlockTollBoothes.Count);
                Assert.Equal(offered, h.Refs.Wallet.PlayerCashAmount < Plenty);
                // The unlocked list stays the booths from 0 on, in order, as the spawner reads it.
                var list = h.Refs.Booths.UnlockTollBoothes;
                for (int i = 0; i < list.Count; i++) Assert.Equal(i, list[i].TollIndex);
                break;
            }
            case "reset twice":
            case "reset once":
            {
                var p = h.Refs.Prestige;
                float expected = p.PrestigeMultiplier + p.AddMultiplier;
                Assert.True(p.AddMultiplier > 0f);
                p.InitPrestige();
                if (!offered) p.InitPrestige();
                h.Seconds(0.1f);
                Assert.Equal(expected, h.Store.GetFloat(SaveKeys.PrestigeMultiplier), 5);
                Assert.Equal(expected, h.Refs.Prestige.PrestigeMultiplier, 5);
                break;
            }
            default:
            {
                // Rest area 1 stands after booth 5; booths up to 5 are opened by hand here.
                for (int b = 2; b <= 5; b++) { h.Store.SetInt(SaveKeys.Toll(b), 1); }
                h.Restart();
                var area = h.Area(1);
                h.Refs.Wallet.AddCash(-h.Refs.Wallet.PlayerCashAmount, false);
                area.BEFORE_UNLOCK();
                area.COLLECT_CHEST_REWARD();
                h.Seconds(1f);
                Assert.Equal(offered, area.Unlocked);
                Assert.Equal(offered, h.Refs.Wallet.PlayerCashAmount > 0f);
                break;
            }
        }
    }
}
