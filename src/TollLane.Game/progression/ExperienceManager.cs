/*
 * Runs the level cycle: AddExperience fills the bar until the threshold is met, then
 * levelPendingValidation blocks further gains until the reward is collected. ClickLevelUpOpen
 * opens the panel and fixes currentReward; CollectSkipAds pays it once, ShowAd five times from the
 * reward video's callback, and both go through LevelUp, which clears the pending state and
 * computes the next threshold. StartSetup loads level, experience and threshold, so it has to run
 * before experience is added: until then the threshold is 0 and any gain would meet it.
 */
using TollLane.Game.Core;
using TollLane.Game.Services;
using TollLane.Game.TollBooths;
using TollLane.Game.UI;
using TollLane.Platform.Scene;
using TollLane.Platform.Services;

namespace TollLane.Game.Progression;

/// Experience earned from tolls, the player level and the level-up reward.
public sealed class ExperienceManager : Component
{
    public event Action<int>? OnLevelChange;
    bool levelPendingValidation;
    bool rewardPanelIsOpen;
    float experienceAmount;
    float experienceNeededAmount;
    int experienceLevel;
    readonly List<float> tollcashlist = new();
    float currentReward;

    public List<float> Tollcashlist => tollcashlist;
    public bool LevelPendingValidation => levelPendingValidation;
    public bool RewardPanelIsOpen => rewardPanelIsOpen;
    public float ExperienceNeededAmount => experienceNeededAmount;
    public float CurrentReward => currentReward;

    public int ExperienceLevel
    {
        get => experienceLevel;
        set
        {
            // Stored first, so handlers of OnLevelChange that read ExperienceLevel get the new
            // level. The event is raised even when the level is unchanged, and saving is left to
            // the caller.
            experienceLevel = value;
            OnLevelChange?.Invoke(value);
        }
    }

    public float ExperienceAmount
    {
        get => experienceAmount;
        set
        {
            experienceAmount = value;
            World.Store.SetFloat(SaveKeys.XP, value);
        }
    }

    LevelHeaderButton? Header => Singleton<LevelHeaderButton>();
    LevelUpPanel? Panel => Singleton<LevelUpPanel>();

    public void StartSetup() => UpdateStats();

    public void UpdateStats()
    {
        ExperienceLevel = World.Store.GetInt(SaveKeys.Level, 0);
        UpdateLevelNumberTexts(experienceLevel);
        experienceNeededAmount = GetXPNeedFromTollBooth();
        ExperienceAmount = World.Store.GetFloat(SaveKeys.XP, 0f);
        var header = Header;
        header?.SetFillingValue(experienceAmount / experienceNeededAmount);
        header?.UpdateVisual();
        if (experienceAmount >= experienceNeededAmount)
        {
            header?.SetLevelUpState(true);
            levelPendingValidation = true;
        }
        else header?.SetLevelUpState(false);
    }

    float GetXPNeedFromTollBooth()
    {
        tollcashlist.Clear();
        var booths = Singleton<TollBoothManager>();
        if (booths != null)
            foreach (var b in booths.UnlockTollBoothes) tollcashlist.Add(b.GetAverageCash());
        tollcashlist.Sort();
        // Sorted ascending, so the last entry is the highest average; null when no booth is
        // unlocked.
        float? best = tollcashlist.Count > 0 ? tollcashlist[^1] : null;
        float tips = Singleton<GameManager>()?.tipsUpgrade?.UpgradeValue ?? 1f;
        float prestige = Singleton<PrestigeManager>()?.PrestigeMultiplier ?? 1f;
        return TollEconomy.ExperienceThreshold(best, tips, prestige);
    }

    public void AddExperience(float amount)
    {
        // Gains made while a level-up waits are dropped, and LevelUp resets to 0, so nothing
        // carries over: 90 of 100 plus 30 gives 120, then 0.
        if (levelPendingValidation) return;
        ExperienceAmount = experienceAmount + amount;
        var header = Header;
        if (experienceAmount >= experienceNeededAmount)
        {
            levelPendingValidation = true;
            header?.SetLevelUpState(true);
        }
        header?.SetFillingValue(experienceAmount / experienceNeededAmount);
    }

    public void ClickLevelUpOpen()
    {
        rewardPanelIsOpen = true;
        World.Haptics.Vibrate(HapticKind.Heavy);
        Panel?.Show();
        // Previews the level about to be reached: at saved level 4 this passes 5 and the texts
        // read LVL 6, the same as after LevelUp.
        UpdateLevelNumberTexts(experienceLevel + 1);
        currentReward = GetReward();
        Panel?.SetGain(currentReward);
    }

    public float GetReward() => (Singleton<LevelManager>()?.GetHighMoneyTollBooth() ?? 0f) * 41f;

    public void CollectSkipAds()
    {
        World.Haptics.Vibrate(HapticKind.Heavy);
        LevelUp();
        var wallet = Singleton<CurrencyManager>();
        // LevelUp does not touch currentReward, so the amount shown in the panel is still what is
        // paid.
        wallet?.AddCash(currentReward, false);
        wallet?.MyCoinAttraction?.BurstCoins();
        currentReward = 0f;
        Panel?.Hide();
    }

    public void ShowAd()
    {
        World.SingletonOrCreate<AdsManager>().ShowRewardVideo(() =>
        {
            CollectByReward(5);
            World.Haptics.Vibrate(HapticKind.Light);
        }, VideoPlacements.CollectX5, null);
    }

    public void CollectByReward(int multiplicator)
    {
        var wallet = Singleton<CurrencyManager>();
        wallet?.AddCash(currentReward * multiplicator, false);
        wallet?.MyCoinAttraction?.BurstCoins();
        // Cleared after paying, so a second call adds 0 until the panel is opened again.
        currentReward = 0f;
        LevelUp();
    }

    // Steps shared by both ways of collecting: the level rises and the experience starts over.
    void LevelUp()
    {
        ExperienceLevel = experienceLevel + 1;
        UpdateLevelNumberTexts(experienceLevel);
        World.Store.SetInt(SaveKeys.Level, experienceLevel);
        ExperienceAmount = 0f;
        // Worked out from the booths unlocked now, then kept until the next level-up or
        // UpdateStats.
        experienceNeededAmount = GetXPNeedFromTollBooth();
        var header = Header;
        header?.SetFillingValue(0f);
        Singleton<SoundManager>()?.MenuPopupSound?.Play();
        levelPendingValidation = false;
        rewardPanelIsOpen = false;
        // Also releases the header's isOpened latch, so the button can be clicked at the next
        // level-up.
        header?.SetLevelUpState(false);
        Panel?.Hide();
    }

    public void UpdateLevelNumberTexts(int levelDisplayed)
    {
        Header?.SetLevel(levelDisplayed + 1);
        Panel?.SetLevel(levelDisplayed + 1);
    }
}
