using System.Text.Json.Serialization;
using TollLane.Game.Core;
using TollLane.Platform.Scene;

namespace TollLane.Game.Upgrades;

/// A levelled upgrade bought with cash. Its state is the saved level alone; value and price follow from it.
public sealed class GlobalUpgrade
{
    public event Action? OnUpgradeUpgrade;
    public string upgradeName = "";
    public string upgradeIcon = "";
    public string upgradeSaveString = "";
    public int levelMax;
    public bool useBitInteger;
    public UpgradeValueType upgradeValueType = UpgradeValueType.Addition;
    public float additionAmount;
    public float divideFactor;
    public float multiplier;
    public float valueBaseValue;
    public float priceLevelMultiplicator = 2f;
    public float priceBase = 1f;
    float upgradeValue;
    int upgradeLevel;
    float upgradePrice;

    World? world;

    /// Connects the asset to the scene whose store and wallet it uses.
    public void Bind(World scene) => world = scene;

    /// A fresh asset with this one's settings, bound to nothing and heard by no one: a reloaded scene
    /// must not share its level or its listeners with the one before.
    public GlobalUpgrade Instantiate()
    {
        var copy = (GlobalUpgrade)MemberwiseClone();
        copy.OnUpgradeUpgrade = null;
        copy.world = null;
        copy.upgradeValue = 0f;
        copy.upgradeLevel = 0;
        copy.upgradePrice = 0f;
        return copy;
    }

    // The state follows from the saved level; the data never sets it.
    [JsonIgnore] public float UpgradeValue { get => upgradeValue; set => upgradeValue = value; }
    [JsonIgnore] public int UpgradeLevel => upgradeLevel;
    [JsonIgnore] public float UpgradePrice { get => upgradePrice; set => upgradePrice = value; }

    World Scene => world ?? throw new InvalidOperationException("upgrade " + upgradeSaveString + " is not bound to a scene");

    public void Init()
    {
        upgradeLevel = Scene.Store.GetInt(upgradeSaveString, 0);
        upgradePrice = priceBase * MathF.Pow(priceLevelMultiplicator, upgradeLevel);
        upgradeValue = GetValueByLevel(upgradeLevel);
        OnUpgradeUpgrade?.Invoke();
    }

    public float GetNextValue() => GetValueByLevel(upgradeLevel + 1);

    public float GetValueByLevel(int level)
    {
        float l = level;
        return upgradeValueType switch
        {
            UpgradeValueType.Divide => valueBaseValue / (divideFactor * l + 1f),
            UpgradeValueType.Multiplier => valueBaseValue * MathF.Pow(multiplier, l),
            _ => valueBaseValue + additionAmount * l,
        };
    }

    public bool IsMaxed() => upgradeLevel >= levelMax;

    public bool CanUpgrade()
    {
        var wallet = Scene.Singleton<CurrencyManager>();
        return upgradeLevel < levelMax && wallet != null && wallet.PlayerCashAmount >= upgradePrice;
    }

    public void Upgrade()
    {
        if (!CanUpgrade()) return;
        Scene.Singleton<CurrencyManager>()!.SpendCash(upgradePrice);
        upgradeLevel += 1;
        Scene.Store.SetInt(upgradeSaveString, upgradeLevel);
        Init();
    }
}
