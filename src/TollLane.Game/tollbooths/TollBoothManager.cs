/*
 * Holds the booths in highway order and works out from the save store which are unlocked.
 * AwakeSetup rebuilds that list before each booth's Init, and StartSetup rebuilds it again after
 * each booth's Setup. The number of unlocked booths doubles as the index of the next one for sale,
 * whose unlock panel is the only one left showing. It also notes the booth or rest area whose
 * upgrade view was opened last, which UpgradeView reads to close that view when another opens.
 */
using TollLane.Game.Core;
using TollLane.Game.Progression;
using TollLane.Game.Rewards;
using TollLane.Platform.Scene;

namespace TollLane.Game.TollBooths;

/// The registry of every toll booth in highway order and of the unlocked ones.
public sealed class TollBoothManager : Component
{
    public readonly List<TollBooth> tollBoothes = new();
    public TollsInformationData myTollsInformationData = new();
    /// <summary>
    /// Cleared and refilled in place, so a reference taken from UnlockTollBoothes sees each later
    /// rebuild.
    /// </summary>
    readonly List<TollBooth> unlockTollBoothes = new();
    public TollBooth? tollBoothLastUpgradeUI;
    public GameObject? newThemePanel;
    public TollLane.Platform.UI.UIText? newThemePanelText;
    TollLane.Platform.Animation.Animator? newThemePanelAnimation;
    public RestAreas.RestArea? restAreaLastUpgradeUI;

    public IReadOnlyList<TollBooth> TollBoothes => tollBoothes;
    public List<TollBooth> UnlockTollBoothes => unlockTollBoothes;
    public TollsInformationData TollsInformationData => myTollsInformationData;

    public void AwakeSetup()
    {
        newThemePanelAnimation = newThemePanel?.GetComponent<TollLane.Platform.Animation.Animator>();
        newThemePanel?.SetActive(false);
        UpdateUnlockTollBoothesList();
        Singleton<PrestigeManager>()?.UpdateData();
        for (int i = 0; i < tollBoothes.Count; i++) tollBoothes[i].Init();
    }

    public void StartSetup()
    {
        for (int i = 0; i < tollBoothes.Count; i++) tollBoothes[i].Setup();
        UpdateUnlockTollBoothesList();
        Singleton<Inactivity>()?.Init();
    }

    /// <summary>
    /// Counts on booths being unlocked in list order with no gaps. With five booths and the first
    /// two saved as 1, n is 2 and tollBoothes[2] is offered. Once all are unlocked, n equals the
    /// count and no panel is shown.
    /// </summary>
    public List<TollBooth> UpdateUnlockTollBoothesList()
    {
        unlockTollBoothes.Clear();
        for (int i = 0; i < tollBoothes.Count; i++)
        {
            var booth = tollBoothes[i];
            booth.unlockPanel?.SetActive(false);
            if (World.Store.GetInt(SaveKeys.Toll(booth.TollIndex), 0) == 1) unlockTollBoothes.Add(booth);
            else booth.MyTollUnlockedMeshesSetter?.ShowConstruction();
        }
        int n = unlockTollBoothes.Count;
        if (n < tollBoothes.Count)
        {
            var next = tollBoothes[n];
            // Behind a locked rest area the next booth waits: the rest area is the next step.
            bool waits = next.isAfterRestArea && next.restArea != null && !next.restArea.Unlocked;
            next.unlockPanel?.SetActive(!waits);
            if (!next.isAfterRestArea) next.MyTollUnlockedMeshesSetter?.ShowConstruction();
        }
        return unlockTollBoothes;
    }

    public void NEW_THEME(string themeName)
    {
        newThemePanel?.SetActive(true);
        if (newThemePanelText != null) newThemePanelText.Text = themeName;
        newThemePanelAnimation?.ResetToDefault();
        newThemePanelAnimation?.SetTrigger("play");
        Invoke(nameof(CloseNewTheme), 2f);
    }

    public void CloseNewTheme() => newThemePanel?.SetActive(false);

    public void SaveLastUpgradeUI(TollBooth tollBooth) => tollBoothLastUpgradeUI = tollBooth;
    public void SaveLastRestAreaUI(RestAreas.RestArea restArea) => restAreaLastUpgradeUI = restArea;

    /// <summary>
    /// Sorts the owner into the field for its kind; an owner of another type leaves both notes
    /// unchanged.
    /// </summary>
    public void SaveLastUpgradeView(IUpgradeViewOwner owner)
    {
        if (owner is TollBooth booth) SaveLastUpgradeUI(booth);
        else if (owner is RestAreas.RestArea area) SaveLastRestAreaUI(area);
    }

    public void RemoveLastUpgradeUI()
    {
        tollBoothLastUpgradeUI = null;
        restAreaLastUpgradeUI = null;
    }

    /// <summary>
    /// With the default constants, id 0 costs 0, id 1 costs 2100 - 1000 = 1100, and id 2 costs 2100
    /// * 5.1 * 1.5 = 16065.
    /// </summary>
    public float CalculateUnlockPrice(int id) => TollEconomy.UnlockPrice(myTollsInformationData, id);
}
