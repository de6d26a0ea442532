namespace TollLane.Game.Scene;

/// The rewards' scene data: the rewarded video's settings, offline earnings, boosters and the shop.
public sealed partial class HighwayData
{
    public AdsData Ads { get; set; } = new();
    public OfflineData Offline { get; set; } = new();
    public BoostersData Boosters { get; set; } = new();
    public ShopData Shop { get; set; } = new();

    public sealed class AdsData
    {
        public string SdkKey { get; set; } = "";
        public string AdUnitId { get; set; } = "";
        /// The desktop sponsor video: how long it plays, how long a load takes, how often a load fails.
        public float VideoSeconds { get; set; } = 5f;
        public float LoadSeconds { get; set; } = 1f;
        public float FailureRate { get; set; }
        /// How often each placement may pay: a wait after each rewarded showing and a number a day.
        public List<PlacementCapData> Placements { get; set; } = new();
    }

    public sealed class PlacementCapData
    {
        public string Name { get; set; } = "";
        public float CooldownSeconds { get; set; }
        /// 0: no daily limit.
        public int DailyCap { get; set; }
    }

    public sealed class OfflineData
    {
        /// The welcome-back video pays this many times the plain amount, and its label says so.
        public float VideoMultiplier { get; set; } = 3f;
    }

    public sealed class BoostersData
    {
        public float BonusInterval { get; set; } = 32f;
        public BoosterData Money { get; set; } = new();
        public BoosterData AutoToll { get; set; } = new();
    }

    public sealed class BoosterData
    {
        public float Duration { get; set; } = 300f;
        public float Multiplier { get; set; } = 2f;
    }

    public sealed class ShopData
    {
        public int DiamondFromRV { get; set; }
        public List<TimeWarpData> TimeWarps { get; set; } = new();
    }

    public sealed class TimeWarpData
    {
        public int Minutes { get; set; }
        /// Price in diamonds; unused by the free row.
        public int Price { get; set; }
        /// The free row, paid by a rewarded video.
        public bool ByVideo { get; set; }
    }
}
