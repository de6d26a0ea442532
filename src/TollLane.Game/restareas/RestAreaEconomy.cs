namespace TollLane.Game.RestAreas;

/// What a rest area's upgrades mean, as plain arithmetic: the rest area, its cars, its chest and the
/// tests share these.
public static class RestAreaEconomy
{
    /// Seconds between two arrivals at attraction value a: never as short as 2 s.
    public static float ArrivalGap(float attract) => 2f / attract + 2f;

    /// Seconds of play the chest needs to fill at capacity value c.
    public static float FillTime(float capacity) => capacity * 5f + 10f;

    /// Whether one more car may come in: a fractional capacity counts rounded up.
    public static bool Admits(float capacity, int inside) => capacity > inside;

    /// The building tier for a food-price level: the last threshold reached, scanning stops at the
    /// first one above the level; tier 0 also when even the first is above it.
    public static int BuildingTier(int level, IReadOnlyList<int> thresholds)
    {
        int tier = 0;
        for (int k = 0; k < thresholds.Count && level >= thresholds[k]; k++) tier = k;
        return tier;
    }

    /// The parking-lot variant for a capacity level: the last threshold reached, -1 when none is.
    public static int LotVariant(int level, IReadOnlyList<int> thresholds)
    {
        int variant = -1;
        for (int k = 0; k < thresholds.Count; k++)
            if (level >= thresholds[k]) variant = k;
        return variant;
    }

    // The unlock chest pays a few dozen cars of the booth before: more from the offer itself.
    public const int OfferMinCars = 55, OfferMaxCars = 59;
    public const int RewardMinCars = 25, RewardMaxCars = 27;
    public const float VideoFactor = 4f;
}
