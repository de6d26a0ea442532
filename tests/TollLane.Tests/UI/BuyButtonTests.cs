/*
 * Checks the three looks of the upgrade buttons (affordable, too dear, maxed), first on a bare
 * BuyButton and then on the booth and global rows of a GameFixture game. The row test starts with
 * too little cash for two of its three rows, adds cash through the wallet and reads the looks
 * again. A last test takes the panels of a fresh game and checks the alpha of their cards.
 */
using TollLane.Game.Core;
using TollLane.Game.UI;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;
using TollLane.Tests.Core;

namespace TollLane.Tests.UI;

public class BuyButtonTests
{
    [Theory]
    [InlineData(false, true, "affordable")]
    [InlineData(false, false, "tooDear")]
    [InlineData(true, true, "maxed")]
    [InlineData(true, false, "maxed")]
    public void Exactly_one_look_shows_whatever_showed_before(bool maxed, bool afford, string shown)
    {
        var w = new World();
        var b = new BuyButton { affordable = new GameObject(w, "affordable"), tooDear = new GameObject(w, "tooDear"), maxed = new GameObject(w, "maxed") };
        // Both starting states matter: from all on, Refresh has to switch two looks off; from all
        // off, it has to switch one on. A Refresh that did just one of these would pass one round
        // and fail the other.
        foreach (var stale in new[] { true, false })
        {
            foreach (var look in new[] { b.affordable, b.tooDear, b.maxed }) look.SetActive(stale);
            b.Refresh(maxed, afford);
            foreach (var look in new[] { b.affordable, b.tooDear, b.maxed }) Assert.Equal(look.Name == shown, look.ActiveSelf);
        }
    }

    [Fact]
    public void Booth_and_global_rows_follow_the_cash_under_their_script_names()
    {
        // Booth 0's level costs 100; with 50 in the wallet tips (the cheapest row) is affordable, car speed is not.
        var g = new GameFixture(s => { s.SetInt(SaveKeys.Toll(0), 1); s.SetFloat(SaveKeys.Cash, 50f); });
        var r = g.Refs;
        var booth = r.Booths.TollBoothes[0];
        var speed = r.UpgradeRows.First(row => row.upgradeData == r.GameManager.speedCarUpgrade);
        var tips = r.UpgradeRows.First(row => row.upgradeData == r.GameManager.tipsUpgrade);
        Assert.Equal(tips.upgradeData!.priceBase, tips.upgradeData.UpgradePrice);
        Assert.InRange(tips.upgradeData.UpgradePrice, 1f, 50f);
        // Above the 50 in the wallet, so this row starts too dear. Adding this price later gives
        // at least 200.01, which also covers the booth's 100.
        Assert.InRange(speed.upgradeData!.UpgradePrice, 150.01f, float.MaxValue);
        Assert.Same(booth.ticketPriceButton, r.Names["BoothUpgrade0"]);
        Assert.Same(speed.buyableButtonVisual, r.Names["Upgrade_speedCar"]);
        Assert.NotNull(r.Names["BoothUpgrade0"].GetComponent<CustomButton>());
        Assert.NotNull(r.Names["Upgrade_speedCar"].GetComponent<CustomButton>());

        Assert.True(booth.ticketPriceButtonNotEnough!.ActiveSelf);
        Assert.False(booth.ticketPriceButton!.ActiveSelf);
        Assert.True(speed.unbuyableButtonVisual!.ActiveSelf);
        Assert.True(tips.buyableButtonVisual!.ActiveSelf);

        r.Wallet.AddCash(speed.upgradeData.UpgradePrice, false);
        // No frame runs between AddCash and these checks, so the rows have to switch looks within
        // the AddCash call.
        Assert.True(booth.ticketPriceButton.ActiveSelf);
        Assert.False(booth.ticketPriceButtonNotEnough.ActiveSelf);
        Assert.True(speed.buyableButtonVisual!.ActiveSelf);
        Assert.False(speed.unbuyableButtonVisual.ActiveSelf);
        Assert.Single(new[] { booth.ticketPriceButton, booth.ticketPriceButtonNotEnough, booth.ticketPriceButtonMAX! }, l => l.ActiveSelf);
    }

    [Fact]
    public void Panel_cards_are_opaque()
    {
        var r = new GameFixture().Refs;
        var cards = new List<GameObject> { r.GlobalPanelBody };
        cards.AddRange(r.Booths.TollBoothes.Select(b => b.tollPanel!.GameObject.FindChild("Card")!));
        cards.Add(r.LevelUpPanel.myUIBehaviourBase!.GameObject.FindChild("Card")!);
        cards.Add(r.OptionsPanel.GameObject.FindChild("Card")!);
        foreach (var card in cards) Assert.Equal(255, card.GetComponent<UIImage>()!.Color.A);
    }
}
