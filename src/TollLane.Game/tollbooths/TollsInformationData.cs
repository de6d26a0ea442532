namespace TollLane.Game.TollBooths;

/// Economy constants shared by every toll booth.
public sealed class TollsInformationData
{
    public float unlockPriceBase = 2100f;
    public float unlockPriceIDMultiplicator = 5.1f;
    public float tollCashBase = 5f;
    public float tollCashBaseMultiplicator = 4f;
    public int levelMax = 20;
    public float localTollCashInSpeedBase;
    public float localTollCashInSpeedLevelMultiplicator;
    public float localTollCashLevelMultiplicator = 1.15f;
    public float localTollUpgradePriceLevelMultiplicator = 1.55f;

    public int LevelMax => levelMax;
    public float UnlockPriceBase => unlockPriceBase;
    public float UnlockPriceIDMultiplicator => unlockPriceIDMultiplicator;
    public float TollCashBase => tollCashBase;
    public float TollCashBaseMultiplicator => tollCashBaseMultiplicator;
    public float LocalTollCashInSpeedBase => localTollCashInSpeedBase;
    public float LocalTollCashLevelMultiplicator => localTollCashLevelMultiplicator;
    public float LocalTollCashInSpeedLevelMultiplicator => localTollCashInSpeedLevelMultiplicator;
    public float LocalTollUpgradePriceLevelMultiplicator => localTollUpgradePriceLevelMultiplicator;
}
