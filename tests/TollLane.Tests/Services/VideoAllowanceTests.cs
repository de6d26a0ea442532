using TollLane.Game.Core;
using TollLane.Game.UI;
using TollLane.Platform.Services;
using TollLane.Platform.Storage;

namespace TollLane.Tests.Services;

public class VideoAllowanceTests
{
    sealed class Game
    {
        public readonly KeyValueStore Store = KeyValueStore.InMemory();
        // Half past ten in the morning, so a cooldown never runs into midnight by accident.
        public readonly LocalClock Clock = new(() => new DateTime(2026, 3, 10, 10, 30, 0));
        public GameSession Session = null!;

        public Game()
        {
            Store.SetInt(SaveKeys.Tutorial, 1);
            Load();
        }

        public void Load()
        {
            Session = new GameSession(Store, 1, Clock);
            Session.Load();
            Frames(1);
        }

        public void Quit() => Session.Quit();
        public void Frames(int n) => Session.Host.RunSteps(n);

        public int Diamonds => Session.Refs.Diamonds.Diamonds;
        public VideoWait Cover => Session.Refs.Names["ShopFreeDiamond"].GetComponent<VideoWait>()!;

        /// Presses the free-diamond button and watches the video if one shows; true when it did.
        public bool WatchFreeDiamond()
        {
            for (int i = 0; i < 180 && !Session.Refs.Ads.IsReady(); i++) Frames(1);
            Assert.True(Session.Refs.Ads.IsReady(), "no video loaded within three seconds");
            Session.Refs.Shop.OpenShop();
            Session.Refs.Shop.ShowAdFreeDiamond();
            bool shown = Session.World.Sponsor.IsShowing;
            Session.World.Sponsor.WatchToEnd();
            Frames(1);
            return shown;
        }
    }

    static int Cooldown(Game g) => (int)g.Session.Builder.Data.Ads.Placements.Find(p => p.Name == "FreeDiamond")!.CooldownSeconds;
    static int Cap(Game g) => g.Session.Builder.Data.Ads.Placements.Find(p => p.Name == "FreeDiamond")!.DailyCap;

    [Fact]
    public void The_free_diamond_video_waits_its_cooldown_through_a_quit_and_a_clock_set_back()
    {
        var g = new Game();
        int cooldown = Cooldown(g), gift = g.Session.Refs.Shop.diamondFromRV;
        Assert.InRange(cooldown, 60, 6 * 3600);
        Assert.True(g.WatchFreeDiamond());
        Assert.Equal(20 + gift, g.Diamonds);
        Assert.True(g.Cover.Waiting);
        Assert.False(g.WatchFreeDiamond());
        Assert.Equal(20 + gift, g.Diamonds);

        // Half the wait later, after a quit, the button still waits and tells how long.
        g.Quit();
        g.Clock.Shift(TimeSpan.FromSeconds(cooldown / 2));
        g.Load();
        Assert.True(g.Cover.Waiting);
        Assert.Equal(g.Session.Refs.Ads.WaitText(cooldown - cooldown / 2), g.Cover.TimeText);
        Assert.False(g.WatchFreeDiamond());

        // Set back by a day, the wait is no longer than one cooldown from now, and still a wait.
        g.Clock.Shift(TimeSpan.FromDays(-1));
        double left = g.Session.Refs.Ads.SecondsUntilVideo("FreeDiamond");
        Assert.InRange(left, 1, cooldown);
        g.Clock.Shift(TimeSpan.FromSeconds(left + 1));
        Assert.True(g.WatchFreeDiamond());
        Assert.Equal(20 + 2 * gift, g.Diamonds);
    }

    [Fact]
    public void The_daily_cap_holds_through_a_quit_and_a_day_set_back_and_a_new_day_clears_it()
    {
        var g = new Game();
        int cooldown = Cooldown(g), cap = Cap(g);
        Assert.InRange(cap, 1, 10);
        for (int i = 0; i < cap; i++)
        {
            Assert.True(g.WatchFreeDiamond(), "video " + (i + 1) + " of " + cap + " was refused");
            g.Clock.Shift(TimeSpan.FromSeconds(cooldown + 1));
        }
        Assert.False(g.WatchFreeDiamond());
        Assert.True(g.Cover.Waiting);
        g.Quit();
        g.Load();
        Assert.False(g.WatchFreeDiamond());
        // A day back is not a fresh day: the count moves with the clock.
        g.Clock.Shift(TimeSpan.FromDays(-1));
        Assert.False(g.WatchFreeDiamond());
        // Past the next midnight of the clock as it now reads, the day is new.
        var now = g.Clock.Now;
        g.Clock.Shift(now.Date.AddDays(1) - now + TimeSpan.FromMinutes(1));
        Assert.False(g.Cover.Waiting && g.Session.Refs.Ads.SecondsUntilVideo("FreeDiamond") > 0);
        Assert.True(g.WatchFreeDiamond());
        Assert.Equal(20 + (cap + 1) * g.Session.Refs.Shop.diamondFromRV, g.Diamonds);
    }

    [Fact]
    public void A_prestige_keeps_the_caps()
    {
        var g = new Game();
        Assert.True(g.WatchFreeDiamond());
        g.Session.Refs.Prestige.InitPrestige();
        g.Frames(2);
        Assert.True(g.Session.Refs.Ads.SecondsUntilVideo("FreeDiamond") > 0);
    }
}
