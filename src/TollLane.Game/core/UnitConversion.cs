using System.Globalization;
using System.Numerics;

namespace TollLane.Game.Core;

/// The short cash text of an amount: one decimal and a unit suffix (1.5K, 12.3M, 4AA).
public static class UnitConversion
{
    static readonly string[] suffixes = { "", "K", "M", "B", "T", "AA", "BB", "CC", "DD", "EE", "HH", "II" };
    static readonly BigInteger[] divisors = BuildDivisors();

    static BigInteger[] BuildDivisors()
    {
        var d = new BigInteger[suffixes.Length];
        for (int i = 0; i < d.Length; i++) d[i] = BigInteger.Pow(1000, i);
        return d;
    }

    public static string CashUnit(float playerCash) => CashUnit(Truncate(playerCash));

    /// Float to big integer, truncating towards zero; a value that is not finite counts as zero.
    public static BigInteger Truncate(float value) =>
        float.IsFinite(value) ? new BigInteger(MathF.Truncate(value)) : BigInteger.Zero;

    public static string CashUnit(BigInteger v)
    {
        int unit = 0;
        while (unit < suffixes.Length - 1 && v >= divisors[unit + 1]) unit++;
        var divisor = divisors[unit];
        var q = BigInteger.DivRem(v, divisor, out var r);
        double shown = (double)q + (double)r / (double)divisor;
        shown = Math.Round(shown * 10.0, MidpointRounding.ToEven) / 10.0;
        return shown.ToString("G15", CultureInfo.CurrentCulture) + suffixes[unit];
    }
}
