/*
 * Keeps the player's cash in memory and writes it to the store on every change. AddCash and
 * SpendCash share one order: change the amount, save it, redraw the labels, then run
 * RefreshCascade, so listeners and upgrades read the new balance. Awake has to load the saved
 * amount before either is called, or the load would overwrite the change.
 */
using TollLane.Game.Progression;
using TollLane.Game.RestAreas;
using TollLane.Game.UI;
using TollLane.Platform.Scene;

namespace TollLane.Game.Core;

/// The player's cash wallet.
public sealed class CurrencyManager : Component
{
    public readonly List<ValueVisualSetter> cashValueVisualsSetters = new();
    public CoinAttraction? coinAttraction;
    float playerCashAmount;
    readonly SceneLookup<PlayerStatistics> statistics = new();

    /// <summary>
    /// Assigning saves the amount but redraws no label and raises no CashChanged; RefreshLabels
    /// does both.
    /// </summary>
    public float PlayerCashAmount
    {
        get => playerCashAmount;
        set
        {
            playerCashAmount = value;
            SaveCash();
        }
    }

    public CoinAttraction? MyCoinAttraction => coinAttraction;

    protected override void Awake()
    {
        playerCashAmount = World.Store.GetFloat(SaveKeys.Cash, 0f);
        SaveCash();
        UpdateLabels();
    }

    public void AddCash(float amount, bool addExperience)
    {
        // Rounds to whole cents, ties to even: 0.125 gives 12.5, then 12, so 0.12 is credited. The
        // experience below uses the unrounded amount.
        float credited = (float)(Math.Round((double)amount * 100.0, MidpointRounding.ToEven) / 100.0);
        playerCashAmount += credited;
        SaveCash();
        statistics.Get(World)?.Earned(credited);
        UpdateLabels();
        if (addExperience) Singleton<ExperienceManager>()?.AddExperience(amount * 4.9f);
        RefreshCascade();
    }

    public void SpendCash(float amount)
    {
        // A price above the balance changes nothing and reports nothing, so callers that need to
        // know ask CanSpend first; spending the exact balance leaves 0.
        if (amount > playerCashAmount) return;
        playerCashAmount -= amount;
        SaveCash();
        UpdateLabels();
        RefreshCascade();
    }

    public bool CanSpend(float amount) => amount <= playerCashAmount;

    public void SaveCash() => World.Store.SetFloat(SaveKeys.Cash, playerCashAmount);

    /// Writes every label again (the notation changed) and refreshes what shows prices.
    public void RefreshLabels()
    {
        for (int i = 0; i < cashValueVisualsSetters.Count; i++) cashValueVisualsSetters[i].Invalidate();
        UpdateLabels();
        RefreshCascade();
    }

    void UpdateLabels()
    {
        for (int i = 0; i < cashValueVisualsSetters.Count; i++) cashValueVisualsSetters[i].SetValue(playerCashAmount, false);
    }

    /// Raised after every cash change and when the labels are written again: the booths listen.
    public event Action? CashChanged;

    // Everything whose look depends on affordability follows every cash change.
    void RefreshCascade()
    {
        CashChanged?.Invoke();
        Singleton<GameManager>()?.UpdateUpgrades();
        Singleton<RestAreaManager>()?.UpdateAllRestAreaUpgrades();
    }
}
