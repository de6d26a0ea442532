namespace TollLane.Game.Services;

/// The rewarded video's placement names, as callers pass them and the caps in the scene data name them.
public static class VideoPlacements
{
    public const string CollectX5 = "CollectX5";
    public const string WelcomeBack = "WelcomeBack";
    public const string MoneyReward = "MoneyReward";
    public const string AutoReward = "AutoReward";
    public const string FreeDiamond = "FreeDiamond";
    public const string FreeTimeWarp = "FreeTimeWarp";
    public const string AmbulanceReward = "AmbulanceReward";
    public const string ChestX3 = "ChestX3";
}
