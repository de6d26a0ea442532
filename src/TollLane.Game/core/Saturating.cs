namespace TollLane.Game.Core;

/// Counts kept in the save's 32-bit integers: at the top of the range they stay there, since a
/// count that wraps negative reads as a fresh start or a debt.
public static class Saturating
{
    public static int Add(int value, int amount) => (int)Math.Clamp((long)value + amount, int.MinValue, int.MaxValue);
}
