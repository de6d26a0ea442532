/*
 * Keeps the diamond count in memory and in the store. Start loads it, or grants and saves the
 * starting amount; AddDiamond and SpendDiamond change it, save it, then pass it to the registered
 * labels and price looks through UpdateLabels.
 */
using TollLane.Game.Core;
using TollLane.Game.UI;
using TollLane.Platform.Scene;

namespace TollLane.Game.Rewards;

/// The diamond balance, the game's second currency, and every label that shows it.
public sealed class DiamondWallet : Component
{
    public const int StartingDiamonds = 20;

    int diamonds;
    public readonly List<ValueVisualSetter> diamondValueVisualsSetters = new();
    public readonly List<DiamondPriceLook> priceLooks = new();

    public int Diamonds => diamonds;

    protected override void Start() => StartSetup();

    public void StartSetup()
    {
        var store = World.Store;
        // Asks for the key, not the value, so a player who spent down to 0 is not given the
        // starting diamonds again.
        if (store.HasKey(SaveKeys.Diamonds)) diamonds = store.GetInt(SaveKeys.Diamonds, 0);
        else
        {
            diamonds = StartingDiamonds;
            store.SetInt(SaveKeys.Diamonds, diamonds);
        }
        UpdateLabels();
    }

    public void AddDiamond(int amount)
    {
        // A negative amount stops at 0: 5 with -8 gives 0.
        diamonds = Math.Max(0, Saturating.Add(diamonds, amount));
        World.Store.SetInt(SaveKeys.Diamonds, diamonds);
        UpdateLabels();
    }

    public void SpendDiamond(int amount)
    {
        // Too small a balance changes nothing and reports nothing, so callers check first, as
        // Ambulance.COLLECT_REWARD_X5 does.
        if (diamonds < amount) return;
        diamonds -= amount;
        World.Store.SetInt(SaveKeys.Diamonds, diamonds);
        UpdateLabels();
    }

    public bool HasEnoughDiamond(int amount) => diamonds >= amount;

    /// Writes every label again (the notation changed).
    public void RefreshLabels()
    {
        for (int i = 0; i < diamondValueVisualsSetters.Count; i++) diamondValueVisualsSetters[i].Invalidate();
        UpdateLabels();
    }

    void UpdateLabels()
    {
        for (int i = 0; i < diamondValueVisualsSetters.Count; i++) diamondValueVisualsSetters[i].SetValue(diamonds, false);
        for (int i = 0; i < priceLooks.Count; i++) priceLooks[i].Refresh(diamonds);
    }
}
