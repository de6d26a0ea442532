/*
 * Holds the numbers that TollEconomy's formulas take as input, so changing one shifts prices,
 * tolls or waiting times for all booths at once.
 */
using System.Text.Json.Serialization;

namespace TollLane.Game.TollBooths;

/// Economy constants shared by every toll booth.
public sealed class TollsInformationData
{
    public float unlockPriceBase = 2100f;
    public float unlockPriceIDMultiplicator = 5.1f;
    /// <summary>
    /// Multiplied by tollCashBaseMultiplicator once per booth index: booth 2 starts at 5 * 4 * 4 =
    /// 80 before prestige.
    /// </summary>
    public float tollCashBase = 5f;
    public float tollCashBaseMultiplicator = 4f;
    public int levelMax = 20;
    /// <summary>
    /// No default here: the cash-in duration is a product with this value, so it stays zero until
    /// data sets it.
    /// </summary>
    public float localTollCashInSpeedBase;
    public float localTollCashInSpeedLevelMultiplicator;
    public float localTollCashLevelMultiplicator = 1.15f;
    /// <summary>
    /// Scales with level - 1, so at level 3 the next level costs 1.55 * 2 = 3.1 times the base
    /// price.
    /// </summary>
    public float localTollUpgradePriceLevelMultiplicator = 1.55f;

    // The data sets the fields; the accessors only read them.
    [JsonIgnore] public int LevelMax => levelMax;
    [JsonIgnore] public float UnlockPriceBase => unlockPriceBase;
    [JsonIgnore] public float UnlockPriceIDMultiplicator => unlockPriceIDMultiplicator;
    [JsonIgnore] public float TollCashBase => tollCashBase;
    [JsonIgnore] public float TollCashBaseMultiplicator => tollCashBaseMultiplicator;
    [JsonIgnore] public float LocalTollCashInSpeedBase => localTollCashInSpeedBase;
    [JsonIgnore] public float LocalTollCashLevelMultiplicator => localTollCashLevelMultiplicator;
    [JsonIgnore] public float LocalTollCashInSpeedLevelMultiplicator => localTollCashInSpeedLevelMultiplicator;
    [JsonIgnore] public float LocalTollUpgradePriceLevelMultiplicator => localTollUpgradePriceLevelMultiplicator;
}
