using TollLane.Game.UI;
using System.Collections;
using TollLane.Game.Progression;
using TollLane.Game.RestAreas;
using TollLane.Game.TollBooths;
using TollLane.Game.Upgrades;
using TollLane.Platform.Animation;
using TollLane.Platform.Scene;

namespace TollLane.Game.Core;

/// Drives the two start-up waves, pause and resume, and the sliding panel of global upgrades.
public sealed class GameManager : Component
{
    public readonly List<GlobalUpgrade> _globalUpgrade = new();
    public GlobalUpgrade? speedCarUpgrade;
    public GlobalUpgrade? trafficFlowUpgrade;
    public GlobalUpgrade? tipsUpgrade;
    public GameObject? globalPanel;
    Animator? globalPanelAnimation;
    /// The mark on the handle while a global upgrade is affordable.
    public GameObject? arrow;
    public GameObject? rollArrow;
    bool isOpen;
    bool wasOpen;
    bool isHide;

    readonly WaitForSecondsRealtime resumeWait = new(0.5f);
    Routine? resumeRoutine;

    public bool IsOpen => isOpen;
    public bool WasOpen => wasOpen;
    public bool IsHide => isHide;
    /// The panel has finished sliding.
    public bool GlobalPanelSettled => globalPanelAnimation == null || globalPanelAnimation.Settled;
    public GlobalUpgrade? SpeedCarUpgrade => speedCarUpgrade;
    public GlobalUpgrade? TrafficFlowUpgrade => trafficFlowUpgrade;
    public GlobalUpgrade? TipsUpgrade => tipsUpgrade;

    protected override void Awake()
    {
        Singleton<PrestigeManager>()?.AwakeSetup();
        Singleton<TollBoothManager>()?.AwakeSetup();
        globalPanelAnimation = globalPanel?.GetComponent<Animator>();
        globalPanel?.SetActive(!Tutorial.TutorialManager.IsRunning(World.Store));
        for (int i = 0; i < _globalUpgrade.Count; i++) _globalUpgrade[i].Init();
    }

    protected override void Start()
    {
        UpdateUpgrades();
        Singleton<TollBoothManager>()?.StartSetup();
        Singleton<ExperienceManager>()?.UpdateStats();
        Singleton<RestAreaManager>()?.UpdateAllRestAreaUpgrades();
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause)
        {
            Time.TimeScale = 0f;
            return;
        }
        // A resume while the wait runs keeps that wait: the freeze is half a second from the first
        // resume, not from the last notification.
        if (resumeRoutine != null) return;
        resumeRoutine = StartRoutine(Resume());
    }

    IEnumerator Resume()
    {
        yield return resumeWait;
        // A video still on screen keeps the game at its crawl until it is closed.
        Time.TimeScale = Services.AdsManager.PlayTimeScale(Singleton<Services.AdsManager>());
        resumeRoutine = null;
    }

    public void UpdateUpgrades()
    {
        for (int i = 0; i < _globalUpgrade.Count; i++) _globalUpgrade[i].Init();
        UpdateUpgradeButtons();
    }

    public void UpdateUpgradeButtons()
    {
        if (arrow == null) return;
        var wallet = Singleton<CurrencyManager>();
        float cash = wallet?.PlayerCashAmount ?? 0f;
        bool any = Affordable(speedCarUpgrade, cash) || Affordable(trafficFlowUpgrade, cash) || Affordable(tipsUpgrade, cash);
        if (arrow.ActiveSelf != any) arrow.SetActive(any);
    }

    static bool Affordable(GlobalUpgrade? u, float cash) => u != null && cash >= u.UpgradePrice;

    public float GetVehicleSpeed() => speedCarUpgrade?.UpgradeValue ?? 1f;
    public float GetTips() => tipsUpgrade?.UpgradeValue ?? 1f;

    public void ROLL_GLOBAL_PANEL()
    {
        Fire(isOpen ? "close" : "open");
        isOpen = !isOpen;
        var sounds = Singleton<SoundManager>();
        (isOpen ? sounds?.PanelOpenSound : sounds?.PanelCloseSound)?.Play();
        PointRollArrow();
    }

    // The handle's arrow shows which way a press rolls the panel: up to open, down to close.
    void PointRollArrow()
    {
        var image = rollArrow?.GetComponent<TollLane.Platform.UI.UIImage>();
        if (image != null) image.Sprite = isOpen ? "arrow-down" : "arrow-up";
    }

    public void HideGlobalPanel()
    {
        if (isHide) return;
        wasOpen = isOpen;
        Fire(isOpen ? "openToHide" : "closeToHide");
        isOpen = false;
        isHide = true;
    }

    public void UnHideGlobalPanel()
    {
        Fire(wasOpen ? "unHideOpen" : "unHideClose");
        isOpen = wasOpen;
        isHide = false;
    }

    public void EndOfTutorial()
    {
        globalPanel?.SetActive(true);
        UnHideGlobalPanel();
    }

    public void DELETE_ALL_PLAYER_PREFS()
    {
        World.Store.DeleteAll();
        World.RequestReload();
    }

    void Fire(string trigger)
    {
        if (globalPanelAnimation == null) return;
        globalPanelAnimation.ResetToDefault();
        globalPanelAnimation.SetTrigger(trigger);
    }
}
