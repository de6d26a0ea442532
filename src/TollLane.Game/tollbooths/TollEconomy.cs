namespace TollLane.Game.TollBooths;

/// What a booth earns and costs, as plain arithmetic on the shared constants: the booths, the
/// experience threshold and anything that works out earnings without a scene call these.
/// Single precision throughout, multiplied in the order written, so results match to the bit.
public static class TollEconomy
{
    // The first two booths pay a little extra so the start feels quicker.
    public const float FirstBoothBonus = 1.1f;
    public const float SecondBoothBonus = 1.05f;
    // Booth 0's first level is cheap; every other booth's level price scales with its toll.
    public const float FirstBoothLevelPrice = 100f;
    public const float LevelPricePerToll = 23f;
    // The second booth is priced apart, so it comes within reach early; the rest carry a markup.
    public const float SecondBoothUnlockDiscount = 1000f;
    public const float UnlockPriceMarkup = 1.5f;
    // The average booth in the threshold is one at level 11.
    public const int AverageLevelSteps = 10;
    public const float ExperiencePerAverageCash = 700f;
    public const float ExperienceWithoutBooths = 600f;

    /// Toll per car at level 1, prestige included.
    public static float CashBase(TollsInformationData d, int tollIndex, float prestige)
        => d.tollCashBase * MathF.Pow(d.tollCashBaseMultiplicator, tollIndex) * prestige;

    /// The level's factor on the toll, with the bonus of the first two booths.
    public static float CashLevelFactor(TollsInformationData d, int tollIndex, int level)
    {
        float f = MathF.Pow(d.localTollCashLevelMultiplicator, level - 1);
        if (tollIndex == 0) f *= FirstBoothBonus;
        else if (tollIndex == 1) f *= SecondBoothBonus;
        return f;
    }

    /// The level's factor on the cash-in duration.
    public static float CashInLevelFactor(TollsInformationData d, int level)
        => MathF.Pow(d.localTollCashInSpeedLevelMultiplicator, level - 1);

    /// Toll per car now, before the car's own factor.
    public static float TollPerCar(float cashBase, float cashLevelFactor, float tips) => cashBase * cashLevelFactor * tips;

    /// Seconds a car stands at the booth.
    public static float CashInDuration(TollsInformationData d, float cashInLevelFactor, float autoTollMultiplier)
        => d.localTollCashInSpeedBase * cashInLevelFactor * autoTollMultiplier;

    /// The booth's toll at level 11 without bonus or tips: the yardstick of the experience threshold.
    public static float AverageCash(TollsInformationData d, float cashBase)
        => cashBase * MathF.Pow(d.localTollCashLevelMultiplicator, AverageLevelSteps);

    public static float LevelPriceBase(int tollIndex, float cashBase)
        => tollIndex == 0 ? FirstBoothLevelPrice : cashBase * LevelPricePerToll;

    /// Price of going from this level to the next: linear in the level from level 2 on.
    public static float LevelPrice(TollsInformationData d, float priceBase, int level)
        => level <= 1 ? priceBase : priceBase * (d.localTollUpgradePriceLevelMultiplicator * (level - 1));

    public static float UnlockPrice(TollsInformationData d, int tollIndex)
    {
        if (tollIndex <= 0) return 0f;
        if (tollIndex == 1) return d.unlockPriceBase - SecondBoothUnlockDiscount;
        return d.unlockPriceBase * MathF.Pow(d.unlockPriceIDMultiplicator, tollIndex - 1) * UnlockPriceMarkup;
    }

    /// Experience needed for the next level; the best average cash is null while no booth is unlocked.
    public static float ExperienceThreshold(float? bestAverageCash, float tips, float prestige)
    {
        float baseAmount = bestAverageCash is float best ? best * ExperiencePerAverageCash : ExperienceWithoutBooths;
        return baseAmount * tips * prestige;
    }
}
