/*
 * Tests rest areas at two depths: full sessions driven through the Highway helper, and the
 * threshold functions of RestAreaEconomy called directly. A session test seeds the store, lets
 * Highway build and load a GameSession on it, calls the area's or booth's methods, and advances
 * time in fixed steps before it checks panels, cash and saved keys. Restart and Kill put a new
 * session on the same store, so what survives them was saved.
 */
using TollLane.Game.Core;
using TollLane.Game.RestAreas;
using TollLane.Game.Scene;
using TollLane.Platform.Storage;
using TollLane.Tests.Core;

namespace TollLane.Tests.RestAreas;

/// A highway on an in-memory store whose data a test may change first.
sealed class Highway
{
    /// <summary>
    /// The store outlives the sessions; Session is replaced by each Load. A rest area, booth or
    /// chest fetched before a Restart or Kill belongs to the old session and has to be fetched
    /// again through Area or Booth.
    /// </summary>
    public readonly KeyValueStore Store = KeyValueStore.InMemory();
    public GameSession Session = null!;
    readonly HighwayData data;

    /// <summary>
    /// The order matters: the tutorial flag is set first so that save may still overwrite it, and
    /// both callbacks run before Load so that the session sees their changes.
    /// </summary>
    public Highway(Action<KeyValueStore>? save = null, Action<HighwayData>? change = null)
    {
        Store.SetInt(SaveKeys.Tutorial, 1);
        save?.Invoke(Store);
        data = HighwayData.LoadEmbedded();
        change?.Invoke(data);
        Load();
    }

    /// <summary>
    /// Passes the same data object each time, so a change made in the constructor also holds after
    /// a restart.
    /// </summary>
    public void Load()
    {
        Session = new GameSession(Store, data: data);
        Session.Load();
    }

    /// Quits and starts again on the same store.
    public void Restart(Action<KeyValueStore>? between = null)
    {
        // The quit goes first, so an edit made by between comes after anything the quit writes and
        // is what the next session reads.
        Session.World.SendQuit();
        between?.Invoke(Store);
        Load();
    }

    /// The process dies: no quit notification, the next launch opens the same store.
    public void Kill() => Load();

    public SceneRefs Refs => Session.Refs;
    public RestArea Area(int i) => Refs.RestAreas.restAreas[i];
    public TollLane.Game.TollBooths.TollBooth Booth(int i) => Refs.Booths.tollBoothes[i];
    /// <summary>
    /// Rounds to whole steps, so a time shorter than half a step runs nothing.
    /// </summary>
    public void Seconds(float s) => Session.Host.RunSteps((int)MathF.Round(s / GameHost.DefaultStep));

    public void Until(Func<bool> condition, float seconds, string what) => Steps.Until(Session.Host, condition, seconds, what);

    public static void Unlocked(KeyValueStore s, params int[] booths)
    {
        foreach (var b in booths) s.SetInt(SaveKeys.Toll(b), 1);
    }

    /// <summary>
    /// Writes a save in which the area is already open. With area 0 and afterBooth 1 it unlocks
    /// booths 0 and 1, since the range counts afterBooth + 1 booths from zero.
    /// </summary>
    public static void OpenArea(KeyValueStore s, int area, int afterBooth)
    {
        Unlocked(s, Enumerable.Range(0, afterBooth + 1).ToArray());
        s.SetInt(SaveKeys.RestArea(area), 1);
    }
}

public class RestAreaUnlockTests
{
    [Fact]
    public void A_booth_behind_a_locked_rest_area_offers_nothing_and_cannot_be_bought()
    {
        var h = new Highway(s => Highway.Unlocked(s, 0));
        // With plenty of cash, price can't be the reason the offers stay hidden. Booth 1, which
        // has no locked rest area before it, is the counter-check that offers do appear.
        h.Refs.Wallet.AddCash(100000f, false);
        h.Seconds(0.1f);
        foreach (int b in new[] { 2, 6, 10, 14 })
            Assert.False(h.Booth(b).unlockPanel!.ActiveSelf, "booth " + b + " offers its unlock");
        Assert.True(h.Booth(1).unlockPanel!.ActiveSelf);
        h.Booth(2).UNLOCK();
        Assert.False(h.Booth(2).Unlocked);
        Assert.Equal(100000f, h.Refs.Wallet.PlayerCashAmount);
        Assert.Equal(0, h.Store.GetInt(SaveKeys.Toll(2)));
    }

    [Fact]
    public void The_booth_after_a_rest_area_offers_itself_once_the_rest_area_is_open()
    {
        var h = new Highway(s => { Highway.Unlocked(s, 0, 1); s.SetInt(SaveKeys.Level, 10); s.SetFloat(SaveKeys.Cash, 100000f); });
        h.Seconds(0.1f);
        Assert.False(h.Booth(2).unlockPanel!.ActiveSelf);
        h.Area(0).UNLOCK();
        // No step runs between opening the area and the check, so the booth's offer has to be up
        // to date right after this small cash change.
        h.Refs.Wallet.AddCash(1f, false);
        Assert.True(h.Booth(2).unlockPanel!.ActiveSelf);
        h.Booth(2).UNLOCK();
        Assert.True(h.Booth(2).Unlocked);
        float after = h.Refs.Wallet.PlayerCashAmount;
        // Bought once: a second press takes nothing.
        h.Booth(2).UNLOCK();
        Assert.Equal(after, h.Refs.Wallet.PlayerCashAmount);
    }

    [Fact]
    public void The_rest_area_offers_nothing_while_its_booth_before_is_locked()
    {
        // Level 30 rules out the level as the reason for the missing offer; what remains is booth
        // 1, which is still locked until it is bought below.
        var h = new Highway(s => { Highway.Unlocked(s, 0); s.SetInt(SaveKeys.Level, 30); });
        h.Seconds(0.2f);
        Assert.False(h.Area(0).unlockPanel!.ActiveSelf);
        h.Refs.Wallet.AddCash(5000f, false);
        h.Booth(1).UNLOCK();
        h.Seconds(0.1f);
        Assert.True(h.Area(0).unlockPanel!.ActiveSelf);
    }

    [Fact]
    public void The_level_minimum_is_fixed_when_the_booth_before_is_built_and_kept_after_a_restart()
    {
        var h = new Highway(s => { Highway.Unlocked(s, 0); s.SetInt(SaveKeys.Level, 3); s.SetFloat(SaveKeys.Cash, 5000f); });
        // Set before booth 1 is bought, because the purchase fixes the minimum: level 3 plus
        // offset 4 gives 7. The restart at level 9 then tells a saved minimum from one worked out
        // again from the current level.
        h.Area(0).unlockLevelOffset = 4;
        h.Booth(1).UNLOCK();
        Assert.Equal(7, h.Area(0).UnlockLevelMin);
        h.Restart(s => s.SetInt(SaveKeys.Level, 9));
        Assert.Equal(7, h.Area(0).UnlockLevelMin);
        // Stored level 7 is the header's "LVL 8": the offer names the number the player will see.
        Assert.Equal("8", h.Area(0).unlockLevelMinTexts[0].Text);
    }

    [Fact]
    public void The_offer_opens_when_the_header_shows_the_level_it_names()
    {
        // Level 6 is one short of the stored minimum 7. The checks compare the displayed texts
        // rather than the stored numbers, so the offer and the header must both count one above
        // the stored level.
        var h = new Highway(s => { Highway.Unlocked(s, 0, 1); s.SetInt(SaveKeys.Level, 6); s.SetInt(SaveKeys.RestAreaLevelMin(0), 7); });
        h.Seconds(0.1f);
        var a = h.Area(0);
        Assert.True(a.unlockPanelNotEnoughLevel!.ActiveSelf);
        Assert.NotEqual("LVL " + a.unlockLevelMinTexts[0].Text, h.Session.Refs.Header.levelNumber!.Text);
        h.Restart(s => s.SetInt(SaveKeys.Level, 7));
        h.Seconds(0.1f);
        Assert.True(h.Area(0).unlockPanelEnough!.ActiveSelf);
        Assert.Equal("LVL " + h.Area(0).unlockLevelMinTexts[0].Text, h.Session.Refs.Header.levelNumber!.Text);
    }

    [Theory]
    // level, minimum, which look shows
    [InlineData(6, 7, "NotEnoughLevel")]
    [InlineData(7, 7, "Enough")]
    [InlineData(12, 7, "Enough")]
    public void The_offer_shows_the_look_of_the_players_level(int level, int min, string look)
    {
        // The rows cover one below the minimum, exactly at it and well above it; being equal is
        // enough. The price look must stay hidden in each row, as opening the area costs no cash.
        var h = new Highway(s => { Highway.Unlocked(s, 0, 1); s.SetInt(SaveKeys.Level, level); s.SetInt(SaveKeys.RestAreaLevelMin(0), min); });
        h.Seconds(0.1f);
        var a = h.Area(0);
        Assert.Equal(look == "NotEnoughLevel", a.unlockPanelNotEnoughLevel!.ActiveSelf);
        Assert.Equal(look == "Enough", a.unlockPanelEnough!.ActiveSelf);
        Assert.False(a.unlockPanelNotEnoughPrice!.ActiveSelf);
    }

    [Fact]
    public void Unlocking_below_the_minimum_does_nothing_and_at_it_takes_no_cash()
    {
        // The cash of 123 is there to show that neither the refused call nor the successful one
        // touches the wallet. The second attempt raises the level in the running session, so no
        // reload is needed for it to count.
        var h = new Highway(s => { Highway.Unlocked(s, 0, 1); s.SetInt(SaveKeys.Level, 6); s.SetInt(SaveKeys.RestAreaLevelMin(0), 7); s.SetFloat(SaveKeys.Cash, 123f); });
        h.Area(0).UNLOCK();
        Assert.False(h.Area(0).Unlocked);
        Assert.Equal(0, h.Store.GetInt(SaveKeys.RestArea(0)));
        h.Refs.Experience.ExperienceLevel = 7;
        h.Area(0).UNLOCK();
        Assert.True(h.Area(0).Unlocked);
        Assert.Equal(1, h.Store.GetInt(SaveKeys.RestArea(0)));
        Assert.Equal(123f, h.Refs.Wallet.PlayerCashAmount);
        // The unlock animation brings the buildings, the chest and the notice, then ends itself.
        h.Seconds(1.2f);
        Assert.True(h.Area(0).unlockedMeshes!.ActiveSelf);
        Assert.False(h.Area(0).constructionMesh!.ActiveSelf);
        Assert.True(h.Area(0).chest!.ActiveSelf);
        Assert.True(h.Area(0).newBonusPanel!.ActiveSelf);
    }

    [Fact]
    public void The_unlock_chest_offers_55_to_59_cars_of_the_booth_before_and_the_reward_25_to_27()
    {
        var h = new Highway(s => { Highway.Unlocked(s, 0, 1); s.SetInt(SaveKeys.Level, 9); s.SetInt(SaveKeys.RestAreaLevelMin(0), 7); });
        var a = h.Area(0);
        // Both rewards are whole numbers of this booth's payments, so dividing by it turns a
        // reward back into a car count.
        float perCar = h.Booth(1).GetActualCash();
        var offers = new HashSet<float>();
        var rewards = new HashSet<float>();
        // The rewards are drawn at random, so many rounds are needed to see each count at least
        // once. Equal counts give equal quotients and collapse in the sets; the rounding below
        // removes only the float error of multiplying and dividing.
        for (int i = 0; i < 200; i++)
        {
            a.BEFORE_UNLOCK();
            offers.Add(a.ChestReward / perCar);
            a.CHEST_REWARD();
            rewards.Add(a.ChestReward / perCar);
        }
        Assert.Equal(new float[] { 55, 56, 57, 58, 59 }, offers.Select(x => MathF.Round(x)).OrderBy(x => x));
        Assert.Equal(new float[] { 25, 26, 27 }, rewards.Select(x => MathF.Round(x)).OrderBy(x => x));
        // CHEST_REWARD ran last in the loop, so a new offer is rolled before the panel texts are
        // compared with ChestReward.
        a.BEFORE_UNLOCK();
        Assert.Equal(UnitConversion.CashUnit(a.ChestReward) + " is enough", a.chestRewardText!.Text);
        Assert.Equal(UnitConversion.CashUnit(a.ChestReward * 4f), a.chestRewardTextAD!.Text);
    }

    [Fact]
    public void Collecting_the_unlock_chest_pays_it_once_and_opens_the_rest_area_half_a_second_later()
    {
        var h = new Highway(s => { Highway.Unlocked(s, 0, 1); s.SetInt(SaveKeys.Level, 9); s.SetInt(SaveKeys.RestAreaLevelMin(0), 7); });
        var a = h.Area(0);
        a.BEFORE_UNLOCK();
        float reward = a.ChestReward;
        float before = h.Refs.Wallet.PlayerCashAmount;
        // The second press and the reopened offer both fall within the half second before the area
        // opens, when it is still locked. Neither may pay again.
        a.COLLECT_CHEST_REWARD();
        a.COLLECT_CHEST_REWARD();
        a.BEFORE_UNLOCK();
        Assert.Equal(before + reward, h.Refs.Wallet.PlayerCashAmount, 1);
        // The checks at 0.4 and 0.6 seconds bracket the half-second delay.
        h.Seconds(0.4f);
        Assert.False(a.Unlocked);
        h.Seconds(0.2f);
        Assert.True(a.Unlocked);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_unlock_chest_collected_just_before_a_quit_or_a_crash_pays_once(bool quit)
    {
        var h = new Highway(s => { Highway.Unlocked(s, 0, 1); s.SetInt(SaveKeys.Level, 9); s.SetInt(SaveKeys.RestAreaLevelMin(0), 7); });
        h.Area(0).BEFORE_UNLOCK();
        float paid = h.Refs.Wallet.PlayerCashAmount + h.Area(0).ChestReward;
        h.Area(0).COLLECT_CHEST_REWARD();
        // Stops 0.2 seconds into the half-second delay, with the chest paid but the area not yet
        // open. The next session has to finish the opening from the store alone, without paying
        // again.
        h.Seconds(0.2f);
        if (quit) h.Restart(); else h.Kill();
        h.Seconds(1f);
        var a = h.Area(0);
        Assert.True(a.Unlocked);
        Assert.Equal(paid, h.Refs.Wallet.PlayerCashAmount, 1);
        // Tries the whole offer again on the open area, where it must pay nothing.
        a.BEFORE_UNLOCK();
        a.COLLECT_CHEST_REWARD();
        Assert.Equal(paid, h.Refs.Wallet.PlayerCashAmount, 1);
    }

    [Fact]
    public void A_crash_loses_at_most_ten_seconds_of_the_timed_chest()
    {
        var h = new Highway(s => { Highway.Unlocked(s, 0, 1); s.SetInt(SaveKeys.RestArea(0), 1); });
        var chest = h.Area(0).ChestScript!;
        // Filling is waited for rather than timed. The kill that follows sends no quit, so a full
        // chest must already be in the store at that moment.
        h.Until(() => chest.ReadyToCollect, 120f, "the chest never filled");
        h.Kill();
        Assert.True(h.Area(0).ChestScript!.ReadyToCollect);
        h.Area(0).ChestScript!.Tap();
        // Fourteen seconds go past a ten-second save but stop short of a second one. The restored
        // time must therefore be at least 10, and at most the 14 seconds run before the kill plus
        // the 0.1 after it, with a little slack.
        h.Seconds(14f);
        h.Kill();
        h.Seconds(0.1f);
        Assert.InRange(h.Area(0).ChestScript!.TimeSpent, 10f, 14.2f);
    }

    [Fact]
    public void A_video_that_is_not_ready_leaves_the_unlock_chest_open_with_both_offers()
    {
        var h = new Highway(s => { Highway.Unlocked(s, 0, 1); s.SetInt(SaveKeys.Level, 9); s.SetInt(SaveKeys.RestAreaLevelMin(0), 7); });
        var a = h.Area(0);
        a.BEFORE_UNLOCK();
        float cash = h.Refs.Wallet.PlayerCashAmount;
        // Pressed right after loading, before a video has had time to arrive. The one-second wait
        // is longer than the normal opening delay, so an opening set off by mistake would show.
        a.COLLECT_CHEST_REWARD_X3();
        h.Seconds(1f);
        Assert.False(a.Unlocked);
        Assert.Equal(cash, h.Refs.Wallet.PlayerCashAmount);
        Assert.True(((TollLane.Game.UI.UIBehaviourBase)a.chestRewardPanel!).DrawLayer!.Enabled);
        Assert.False(h.Session.World.Sponsor.IsShowing);
    }

    [Fact]
    public void The_unlock_chest_video_pays_four_times_once_it_is_watched()
    {
        var h = new Highway(s => { Highway.Unlocked(s, 0, 1); s.SetInt(SaveKeys.Level, 9); s.SetInt(SaveKeys.RestAreaLevelMin(0), 7); });
        var a = h.Area(0);
        var ads = h.Session.World.SingletonOrCreate<TollLane.Game.Services.AdsManager>();
        // Waits at most 600 turns of a sixtieth of a second, about 10 seconds, for the first video
        // to load.
        for (int i = 0; i < 600 && !ads.VideoReady; i++) h.Seconds(1f / 60f);
        Assert.True(ads.VideoReady, "the sponsor video never loaded");
        a.BEFORE_UNLOCK();
        float cash = h.Refs.Wallet.PlayerCashAmount;
        float reward = a.ChestReward;
        a.COLLECT_CHEST_REWARD_X3();
        Assert.True(h.Session.World.Sponsor.IsShowing);
        Assert.Equal("ChestX3", ads.CurrentPlacementRV);
        // Allows the length of the video plus one second, counted in sixtieths, and stops as soon
        // as the reward is earned.
        int frames = (int)((h.Session.World.Sponsor.VideoSeconds + 1f) * 60f);
        for (int i = 0; i < frames && !h.Session.World.Sponsor.RewardEarned; i++) h.Seconds(1f / 60f);
        Assert.True(h.Session.World.Sponsor.RewardEarned, "the video did not pay within its length");
        h.Session.World.Sponsor.Close();
        h.Seconds(1f);
        // The video is closed and the opening delay has passed by now. The amount rests on
        // VideoFactor, not on the X3 in the method and placement names.
        Assert.Equal(cash + reward * RestAreaEconomy.VideoFactor, h.Refs.Wallet.PlayerCashAmount, 0);
        Assert.True(a.Unlocked);
    }
}

public class RestAreaLookTests
{
    /// <summary>
    /// A threshold counts as reached when the level equals it: level 10 gives tier 2 and level 7
    /// gives tier 1. Below the first threshold the tier stays at 0, so there is still a building to
    /// show.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 5, 10 }, 7, 1)]
    [InlineData(new[] { 2, 5, 10 }, 0, 0)]
    [InlineData(new[] { 0, 5, 10 }, 10, 2)]
    public void The_building_tier_is_the_last_food_price_threshold_reached(int[] thresholds, int level, int tier)
        => Assert.Equal(tier, RestAreaEconomy.BuildingTier(level, thresholds));

    /// <summary>
    /// Differs from the building tier below the first threshold: level 0 against a first threshold
    /// of 1 gives -1, meaning no variant at all. Callers must not use that result as an index
    /// unchecked.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 3, 6 }, 4, 1)]
    [InlineData(new[] { 1, 3, 6 }, 0, -1)]
    [InlineData(new[] { 0, 3, 6 }, 6, 2)]
    public void The_lot_variant_is_the_last_capacity_threshold_reached(int[] thresholds, int level, int variant)
        => Assert.Equal(variant, RestAreaEconomy.LotVariant(level, thresholds));

    [Fact]
    public void The_lot_and_the_building_follow_the_saved_levels()
    {
        // The thresholds are replaced so that the result doesn't hang on the embedded data.
        // Capacity 4 lies between 3 and 6 and food price 7 between 5 and 10, so in both lists just
        // the middle mesh is active.
        var h = new Highway(s =>
        {
            Highway.OpenArea(s, 0, 1);
            s.SetInt("RestAreaCapacity0", 4);
            s.SetInt("RestAreaFoodPrice0", 7);
        }, d => { d.RestAreaSite.CapacityLevels = new() { 0, 3, 6 }; d.RestAreaSite.FoodPriceLevels = new() { 0, 5, 10 }; });
        h.Seconds(0.1f);
        var a = h.Area(0);
        Assert.Equal(new[] { false, true, false }, a.capacityMeshLevels.Select(static m => m.ActiveSelf).ToArray());
        Assert.Equal(new[] { false, true, false }, a.CurrentBuilding!.foodPriceMeshLevels.Select(static m => m.ActiveSelf).ToArray());
    }

    [Fact]
    public void One_upgrade_at_its_maximum_shows_the_gear_in_its_maxed_look()
    {
        // Only capacity is saved at its maximum, 8; the other upgrades keep their starting levels,
        // and one is enough to swap the gear.
        var h = new Highway(s => { Highway.OpenArea(s, 0, 1); s.SetInt("RestAreaCapacity0", 8); });
        h.Seconds(0.1f);
        Assert.False(h.Area(0).goToUpgradeButton!.ActiveSelf);
        Assert.True(h.Area(0).goToUpgradeButtonMAX!.ActiveSelf);
    }

    [Fact]
    public void Buying_a_row_of_the_panel_spends_the_cash_and_saves_the_rest_areas_own_level()
    {
        var h = new Highway(s => { Highway.OpenArea(s, 0, 1); s.SetFloat(SaveKeys.Cash, 1000f); });
        var a = h.Area(0);
        // Read before the click, since the purchase moves the upgrade on to its next level.
        float price = a.foodPriceUpgrade!.UpgradePrice;
        a.foodPriceUpgradeButton!.Click_Upgrade();
        Assert.Equal(1000f - price, h.Refs.Wallet.PlayerCashAmount);
        Assert.Equal(1, h.Store.GetInt("RestAreaFoodPrice0"));
        // Area 1's key must stay at zero: the area index is part of the key, so areas don't share
        // levels.
        Assert.Equal(0, h.Store.GetInt("RestAreaFoodPrice1"));
        Assert.True(a.foodPriceUpgrade.UpgradeValue > h.Area(0).foodPriceUpgrade!.GetValueByLevel(0));
    }
}
