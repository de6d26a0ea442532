/*
 * Checks the diamond balance and what it buys: labels, button colours, time warps and the shop's
 * videos. Most of the tests act on a GameFixture's objects directly; the last plays a returning
 * player's visit through a text script and reads the printed values. Shop rewards depend on the
 * best open booth, so a test that changes a booth does so before it opens the shop.
 */
using TollLane.Game.Scene;
using TollLane.Game.Core;
using TollLane.Game.Rewards;
using TollLane.Platform.Storage;
using TollLane.Scripting;
using TollLane.Tests.Core;

namespace TollLane.Tests.Rewards;

public class DiamondTests
{
    [Fact]
    public void A_first_start_holds_20_diamonds_in_every_label_and_writes_its_first_start_keys()
    {
        var g = new GameFixture();
        Assert.Equal(20, g.Refs.Diamonds.Diamonds);
        Assert.Equal(20, g.Store.GetInt(SaveKeys.Diamonds));
        Assert.True(g.Store.HasKey(SaveKeys.SysString));
        Assert.All(g.Refs.Diamonds.diamondValueVisualsSetters, l => Assert.Equal("20", l.valueText!.Text));
        g.Refs.Diamonds.AddDiamond(1480);
        // Assert.All passes on an empty list, so the count proves that there were labels to check.
        Assert.Equal(2, g.Refs.Diamonds.diamondValueVisualsSetters.Count);
        Assert.All(g.Refs.Diamonds.diamondValueVisualsSetters, l => Assert.Equal(UnitConversion.CashUnit(1500f), l.valueText!.Text));
    }

    [Fact]
    public void Diamond_buttons_turn_the_too_dear_grey_while_the_balance_is_short()
    {
        var g = new GameFixture(s => s.SetInt(SaveKeys.Diamonds, 20));
        var looks = g.Refs.Diamonds.priceLooks;
        // A warp between the balances checked below, so both looks are seen.
        int warp = HighwayData.LoadEmbedded().Shop.TimeWarps.Where(w => !w.ByVideo).Min(w => w.Price);
        // The price must lie above 20 and at most 35, so that this button is grey at the first
        // balance, coloured at the second and grey again at 1.
        Assert.InRange(warp, 21, 35);
        Assert.Contains(looks, l => l.price == warp);
        Assert.Contains(looks, l => l.price == Ambulance.DiamondPrice);
        void Check(int balance)
        {
            foreach (var l in looks)
            {
                // A balance equal to the price counts as enough.
                Assert.Equal(balance >= l.price, l.Affordable);
                Assert.Equal(balance >= l.price ? l.affordable : TollLane.Game.UI.Palette.Grey, l.background!.Color);
            }
        }
        Check(20);
        g.Refs.Diamonds.AddDiamond(15);
        Check(35);
        g.Refs.Diamonds.SpendDiamond(34);
        Check(1);
    }

    [Fact]
    public void With_5_diamonds_a_warp_priced_10_does_nothing_and_one_priced_5_pays_and_leaves_0()
    {
        var g = new GameFixture(s => s.SetInt(SaveKeys.Diamonds, 5));
        var warp = g.Refs.Shop.timewarps[0];
        g.Refs.Shop.OpenShop();
        // The price comes in as an argument. With 5 diamonds, 10 is refused whole, leaving balance
        // and cash alone, while 5 spends the exact balance and also saves the new 0.
        warp.BuyTimeWarp(10);
        Assert.Equal(5, g.Refs.Diamonds.Diamonds);
        Assert.Equal(0f, g.Refs.Wallet.PlayerCashAmount);
        warp.BuyTimeWarp(5);
        Assert.Equal(0, g.Refs.Diamonds.Diamonds);
        Assert.Equal(0, g.Store.GetInt(SaveKeys.Diamonds));
        Assert.Equal(warp.Reward, g.Refs.Wallet.PlayerCashAmount);
        // Keeps the comparison above from passing with a reward and a wallet that are both zero.
        Assert.True(warp.Reward > 0f);
    }

    /// <summary>
    /// With a booth paying 2 a car the bought warp gives 1800 times that, 3600, and the free one a
    /// third, 1200. With no booth open the amounts are 15000 and 3000, where the free one is a
    /// fifth.
    /// </summary>
    [Theory]
    [InlineData(true, 3600f, 1200f)]
    [InlineData(false, 15000f, 3000f)]
    public void A_30_minute_warp_pays_an_hour_of_the_best_booth_and_the_free_one_a_third(bool booth, float bought, float free)
    {
        var g = new GameFixture(s => { if (booth) s.SetInt(SaveKeys.Toll(0), 1); });
        if (booth)
        {
            // H = 2: the best booth pays 2 a car.
            g.Refs.Booths.myTollsInformationData.tollCashBase = 2f / 1.1f;
            g.Refs.Booths.TollBoothes[0].Setup();
            Assert.Equal(2f, g.Refs.Booths.TollBoothes[0].GetActualCash(), 5);
        }
        g.Refs.Shop.OpenShop();
        var shop = g.Refs.Shop;
        // The video warp is in the same list, so it has to be excluded by GetByRV to be sure of
        // the bought one.
        var thirty = shop.timewarps.Find(w => w.minutes == 30 && !w.GetByRV)!;
        Assert.Equal(bought, thirty.Reward, 1);
        Assert.Equal("x" + UnitConversion.CashUnit(bought), thirty.rewardtext!.Text);
        Assert.Equal(free, shop.FreeTimeWarpRewardVideo!.Reward, 1);
        Assert.Contains(shop.FreeTimeWarpRewardVideo, shop.timewarps);
    }

    [Fact]
    public void The_shop_videos_grant_their_diamonds_and_the_free_warp()
    {
        var g = new GameFixture();
        // Waits up to 180 frames for a video and stops as soon as one is ready. The same wait is
        // repeated below, because the first video has been used up by then.
        for (int i = 0; i < 180 && !g.Refs.Ads.IsReady(); i++) g.Frames(1);
        var shop = g.Refs.Shop;
        shop.OpenShop();
        shop.ShowAdFreeDiamond();
        g.World.Sponsor.WatchToEnd();
        Assert.True(shop.diamondFromRV > 0);
        Assert.Equal(20 + shop.diamondFromRV, g.Refs.Diamonds.Diamonds);
        for (int i = 0; i < 180 && !g.Refs.Ads.IsReady(); i++) g.Frames(1);
        shop.ShowAdFreeTimeWarp();
        g.World.Sponsor.WatchToEnd();
        // No booth is open on a fresh store, so the free warp pays the 3000 of that case.
        Assert.Equal(3000f, g.Refs.Wallet.PlayerCashAmount);
    }

    [Fact]
    public void A_player_back_after_an_hour_collects_by_video_takes_a_booster_and_buys_a_warp_with_diamonds()
    {
        var output = new StringWriter();
        var store = KeyValueStore.InMemory();
        // A still device clock: the hour away is the script's shift alone, however long the run takes.
        var now = new DateTime(2030, 5, 6, 12, 0, 0);
        // The script plays two sessions on one store. The first ends with quit, which stamps the
        // time because the tutorial is marked done; the clock then moves an hour and the second
        // load finds it. IsActive is already true while a booster is merely offered, which is why
        // the script can wait for it and then press the video button. Level 2 is needed for that
        // offer.
        var failure = new ScriptRunner(store, output, clock: new TollLane.Platform.Services.LocalClock(() => now)).Run(new[]
        {
            "set int Tutorial 1", "set int Toll0 1", "set int Level 2", "set float CameraPos -5", "set int diam 40",
            "load", "wait 2", "quit",
            "clock +3600",
            "load",
            "print WelcomeBackCanvas 0 IsShown",
            "print Inactivity 0 Secondes",
            "until AdsManager 0 VideoReady == true 5",
            "press WelcomeBackVideo",
            "video reward",
            "print WelcomeBackCanvas 0 IsShown",
            "print CurrencyManager 0 PlayerCashAmount",
            "until AdsManager 0 VideoReady == true 5",
            "until BonusBooster 0 IsActive == true 80",
            "press BoosterMoneyVideo",
            "video reward",
            "print BonusBooster 0 BoosterValueMultiplicator",
            "wait 1",
            "press ShopButton",
            "wait 1",
            "press TimeWarp0",
            "wait 0.5",
            "print DiamondWallet 0 Diamonds",
            "print TimeWarp 0 Reward",
            "print CurrencyManager 0 PlayerCashAmount",
        });
        Assert.Null(failure);
        // Strips the prefix from each printed line. The indexes below follow the order of the
        // print commands, so adding or moving one shifts them all.
        var v = output.ToString().Replace("\r", "").Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l["VALUE ".Length..]).ToArray();
        Assert.Equal("true", v[0]);
        Assert.Equal("3600", v[1]);
        Assert.Equal("false", v[2]);
        float afterVideo = float.Parse(v[3], System.Globalization.CultureInfo.InvariantCulture);
        // One booth of 5.5 a car every base cash-in time: an hour away pays a tenth, and the video three times that.
        float seconds = HighwayData.LoadEmbedded().TollsInformation.localTollCashInSpeedBase;
        Assert.Equal(3600f / seconds * 5.5f * 0.1f * 3f, afterVideo, 0);
        Assert.Equal("2", v[4]);
        Assert.Equal(40 - HighwayData.LoadEmbedded().Shop.TimeWarps[0].Price, int.Parse(v[5]));
        float reward = float.Parse(v[6], System.Globalization.CultureInfo.InvariantCulture);
        // Only a lower bound, because cars may go on paying between the two readings of the
        // wallet.
        Assert.True(float.Parse(v[7], System.Globalization.CultureInfo.InvariantCulture) >= afterVideo + reward);
    }
}
