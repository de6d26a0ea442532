/*
 * Checks what the player does with booths: buying levels, unlocking the next booth, and opening or
 * leaving a booth's upgrade view. The tests call the button handlers UPGRADE, UNLOCK,
 * GO_TO_UPGRADE and LEAVE_UPGRADE_MODE directly, then look at the wallet, the store, the panels,
 * the meshes and the camera. Level, unlock and cash are set in the save before the fixture is
 * built, and g.Seconds lets animations and camera flights play out before their result is read.
 */
using TollLane.Game.Core;
using TollLane.Tests.Core;

namespace TollLane.Tests.TollBooths;

public class UpgradeTests
{
    [Fact]
    public void Booth_zero_level_prices_grow_linearly_from_level_two()
    {
        // A slope of 1.55 rather than the shipped one: 465 is 464.99997 in single precision.
        var data = TollLane.Game.Scene.HighwayData.LoadEmbedded();
        data.TollsInformation.localTollUpgradePriceLevelMultiplicator = 1.55f;
        var g = new GameFixture(s => { s.SetInt(SaveKeys.Toll(0), 1); s.SetFloat(SaveKeys.Cash, 10000f); }, data: data);
        var booth = g.Refs.Booths.TollBoothes[0];
        var prices = new List<float>();
        // The price is noted before the purchase, as UPGRADE moves it on to the next level. Five
        // purchases take the booth from level 1 to 6 for 1650, which leaves 8350.
        for (int i = 0; i < 5; i++) { prices.Add(booth.UpgradePrice); booth.UPGRADE(); }
        Assert.Equal(new[] { 100f, 155f, 310f, 465f, 620f }, prices.Select(p => MathF.Round(p)).ToArray());
        Assert.Equal(6, g.Store.GetInt(SaveKeys.TollLevel(0)));
        Assert.Equal(10000f - prices.Sum(), g.Refs.Wallet.PlayerCashAmount, 1);
    }

    [Fact]
    public void Upgrade_at_the_maximum_does_nothing_and_shows_the_maxed_look()
    {
        // The huge cash rules out a lack of money as the reason the purchase does nothing.
        var g = new GameFixture(s => { s.SetInt(SaveKeys.Toll(0), 1); s.SetInt(SaveKeys.TollLevel(0), 12); s.SetFloat(SaveKeys.Cash, 1e9f); });
        var booth = g.Refs.Booths.TollBoothes[0];
        booth.UPGRADE();
        Assert.Equal(12, booth.Level);
        Assert.Equal(1e9f, g.Refs.Wallet.PlayerCashAmount);
        Assert.True(booth.ticketPriceButtonMAX!.ActiveSelf);
        Assert.False(booth.ticketPriceButton!.ActiveSelf);
        Assert.True(booth.goToUpgradeButtonMAX!.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    [InlineData(20, 2)]
    public void The_building_step_of_a_saved_level_shows_at_load(int level, int step)
    {
        var g = new GameFixture(s => { s.SetInt(SaveKeys.Toll(0), 1); s.SetInt(SaveKeys.TollLevel(0), level); });
        var steps = g.Refs.Booths.TollBoothes[0].MyTollUnlockedMeshesSetter!.meshLevels;
        // Exactly one building step may be active. Levels 1 to 5 show step 0 and level 6 is the
        // first of step 1; a saved 20, past the level 12 that counts as the maximum above, still
        // finds step 2.
        for (int i = 0; i < steps.Count; i++) Assert.Equal(i == step, steps[i].ActiveSelf);
    }

    [Theory]
    [InlineData(5, "levelUpStep")]
    [InlineData(6, "levelUp")]
    [InlineData(2, "levelUp")]
    public void A_purchase_reaching_a_step_plays_the_step_animation_with_confetti(int from, string trigger)
    {
        // The level saved is the one before the purchase: buying from 5 reaches 6, where a new
        // building step starts, while 6 to 7 and 2 to 3 stay within a step and play the plain
        // animation.
        var g = new GameFixture(s => { s.SetInt(SaveKeys.Toll(0), 1); s.SetInt(SaveKeys.TollLevel(0), from); s.SetFloat(SaveKeys.Cash, 1e6f); });
        var booth = g.Refs.Booths.TollBoothes[0];
        booth.UPGRADE();
        Assert.Equal(trigger, booth.MyTollUnlockedMeshesSetter!.MeshesAnimation!.LastTrigger);
        // Checks both directions: confetti must fly at a step and must be absent otherwise.
        Assert.Equal(trigger == "levelUpStep", booth.unlockVFX!.Alive > 0);
    }

    [Fact]
    public void Only_the_next_booth_offers_its_unlock_and_booth_zero_is_free()
    {
        var g = new GameFixture(s => s.SetFloat(SaveKeys.Cash, 1e9f));
        var booths = g.Refs.Booths.TollBoothes;
        Assert.True(booths[0].unlockPanel!.ActiveSelf);
        Assert.Equal("FREE", booths[0].unlockPriceTexts[0].Text);
        // Cash is plentiful, so these panels are hidden because of the order of the booths and not
        // the price.
        for (int i = 1; i < booths.Count; i++) Assert.False(booths[i].unlockPanel!.ActiveSelf);
        booths[0].UNLOCK();
        Assert.True(booths[0].Unlocked);
        Assert.False(booths[0].unlockPanel!.ActiveSelf);
        // Booth 1 gets its offer as soon as booth 0 is open, without a frame in between, while
        // booth 3 still has to wait.
        Assert.True(booths[1].unlockPanel!.ActiveSelf);
        Assert.False(booths[3].unlockPanel!.ActiveSelf);
        Assert.True(booths[1].unlockPanelEnough!.ActiveSelf);
        // The unlock animation clears the construction site and bursts confetti.
        g.Seconds(0.4f);
        var meshes = booths[0].MyTollUnlockedMeshesSetter!;
        Assert.False(meshes.constructionMesh!.ActiveSelf);
        Assert.True(meshes.unlockedMeshes!.ActiveSelf);
        Assert.True(booths[0].unlockVFX!.Alive > 0);
        Assert.Equal(1, g.Store.GetInt(SaveKeys.Toll(0)));
        Assert.Equal(new[] { booths[0] }, g.Refs.Booths.UnlockTollBoothes);
    }

    [Fact]
    public void An_unlock_without_the_cash_does_nothing()
    {
        // One below the 1100 that the economy tests give for booth 1. The panel for too little
        // cash must show first, so the refusal comes from the price and not from a closed offer.
        var g = new GameFixture(s => { s.SetInt(SaveKeys.Toll(0), 1); s.SetFloat(SaveKeys.Cash, 1099f); });
        var b1 = g.Refs.Booths.TollBoothes[1];
        Assert.True(b1.unlockPanelNotEnoughPrice!.ActiveSelf);
        b1.UNLOCK();
        Assert.False(b1.Unlocked);
        Assert.Equal(1099f, g.Refs.Wallet.PlayerCashAmount);
    }

    [Fact]
    public void Opening_another_booth_view_closes_the_first_and_keeps_the_return_point()
    {
        var g = new GameFixture(s => { s.SetInt(SaveKeys.Toll(0), 1); s.SetInt(SaveKeys.Toll(1), 1); });
        var (a, b) = (g.Refs.Booths.TollBoothes[0], g.Refs.Booths.TollBoothes[1]);
        var cam = g.Refs.MoveCamera;
        // Taken before the first view moves the camera, as the height to return to is checked
        // against it later.
        var start = cam.Transform.Position;
        a.GO_TO_UPGRADE();
        Assert.True(a.UpgradeMode);
        Assert.True(g.Refs.GameManager.IsHide);
        g.Seconds(1.2f);
        b.GO_TO_UPGRADE();
        Assert.False(a.UpgradeMode);
        Assert.True(b.UpgradeMode);
        // Across the road the return point follows the second booth, 5 units to its side, but its
        // height is still that of the start and not that of the first booth's view, where the
        // camera is by now.
        Assert.Equal(b.Transform.Position.X - 5f, cam.LeavePosition.X);
        Assert.Equal(start.Y, cam.LeavePosition.Y);
        g.Seconds(1.2f);
        Assert.Equal(b.upgradeCamTransform!.Position, cam.Transform.Position);
        b.LEAVE_UPGRADE_MODE();
        g.Seconds(1f);
        Assert.False(g.Refs.GameManager.IsHide);
        Assert.True(cam.playerControl);
    }

    [Fact]
    public void A_booth_view_opened_over_a_rest_area_view_flies_across_and_leaving_forgets_both()
    {
        var g = new GameFixture(s => s.SetInt(SaveKeys.Toll(0), 1));
        var booth = g.Refs.Booths.TollBoothes[0];
        var cam = g.Refs.MoveCamera;
        // Park the camera away from the booth, so a fresh return point and a kept one differ.
        cam.Transform.Position = cam.Transform.Position with { X = booth.Transform.Position.X + 40f };
        // Stands in for an open rest area view by recording it as the last one, so the booth opens
        // as a switch between views.
        g.Refs.Booths.SaveLastRestAreaUI(g.Refs.RestAreas.restAreas[0]);
        booth.GO_TO_UPGRADE();
        // A return point taken from the parked camera would be 40 units to the other side of the
        // booth.
        Assert.Equal(booth.Transform.Position.X - 5f, cam.LeavePosition.X);
        Assert.Same(booth, g.Refs.Booths.tollBoothLastUpgradeUI);
        // A second call on the booth whose view is open closes it. Both records must be cleared,
        // or a later view would open as if it were a switch.
        booth.GO_TO_UPGRADE();
        Assert.False(booth.UpgradeMode);
        Assert.Null(g.Refs.Booths.tollBoothLastUpgradeUI);
        Assert.Null(g.Refs.Booths.restAreaLastUpgradeUI);
    }
}
