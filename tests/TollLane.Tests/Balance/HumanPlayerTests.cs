using TollLane.Balance;
using TollLane.Game.Scene;
using TollLane.Game.UI;
using TollLane.Platform.Storage;

namespace TollLane.Tests.Balance;

/// The simulator's human reaches the game only through what the screen shows.
public class HumanPlayerTests
{
    [Fact]
    public void A_press_lands_only_on_a_shown_uncovered_element_and_a_tap_only_on_open_ground()
    {
        var sim = new Simulation(KeyValueStore.InMemory(), seed: 1);
        sim.Run(30);
        var r = sim.Refs;
        var road = r.Names.Volume(BoothBuilder.RoadVolume, 0);
        // Hidden: no level-up is waiting, so its button is not there to press.
        Assert.False(sim.Press("LevelUp"));
        // Shown and uncovered: the shop button opens the shop.
        Assert.True(sim.Press("ShopButton"));
        Assert.True(sim.StepUntil(() => r.Shop.IsOpen && sim.CanPress("ShopClose"), 2), "the shop did not open");
        // The open shop dims the screen: the panel handle and the highway under it cannot be reached.
        Assert.False(sim.Press("GlobalPanelHandle"));
        Assert.False(r.GameManager.IsOpen);
        Assert.False(sim.Tap(road));
        Assert.True(sim.Press("ShopClose"));
        Assert.True(sim.StepUntil(() => !r.Shop.IsOpen && !sim.CanPress("ShopClose"), 2), "the shop did not close");
        Assert.True(sim.Press("GlobalPanelHandle"));
        Assert.True(r.GameManager.IsOpen);
    }

    [Fact]
    public void The_human_takes_a_capped_video_as_the_screen_shows_it_and_does_not_watch()
    {
        var sim = new Simulation(KeyValueStore.InMemory(), seed: 1);
        var human = new HumanPlayer(HumanStyle.DiamondFarmer);
        int start = sim.Refs.Diamonds.Diamonds, gift = sim.Refs.Shop.diamondFromRV;
        // Two visits a minute: the first pays, the cooldown covers the button for the next ones.
        for (int s = 0; s < 120; s++) human.PlaySecond(sim);
        var cover = sim.Refs.Names["ShopFreeDiamond"].GetComponent<VideoWait>()!;
        Assert.True(cover.Waiting);
        Assert.True(human.CappedVideos > 0, "the human never met the covered button");
        // One video paid; the starting diamonds and one gift are short of the cheapest warp, so none was spent.
        Assert.Equal(start + gift, sim.Refs.Diamonds.Diamonds);
    }
}
