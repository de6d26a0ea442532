using TollLane.Platform.Scene;

namespace TollLane.Game.Rewards;

/// The timed boosters: the auto-toll booster shortens cash-ins, the money booster doubles payments.
/// Both multipliers are 1 while their booster is off.
public sealed class BonusManager : Component
{
    float autoTollBoosterBonus = 1f;
    float moneyDoubleBoosterBonus = 1f;

    public float AutoTollMultiplier { get => autoTollBoosterBonus; set => autoTollBoosterBonus = value; }
    public float MoneyMultiplier { get => moneyDoubleBoosterBonus; set => moneyDoubleBoosterBonus = value; }
}
