using System.Globalization;
using System.Numerics;

namespace TollLane.Game.Core;

/// How amounts are written: the game's unit letters, or powers of ten from a million on.
public enum CashNotation { Letters = 0, Scientific = 1 }

/// The short cash text of an amount: one decimal and a unit suffix (1.5K, 12.3M, 4AA), or in the
/// scientific notation three significant digits and a power of ten (1.23e6) from a million on.
public static class UnitConversion
{
    public const double ScientificFrom = 1_000_000;

    /// The cash text in the chosen notation; previous itself when the text is the same.
    public static string CashUnit(float playerCash, CashNotation notation, string? previous = null)
    {
        if (notation == CashNotation.Scientific)
        {
            double whole = float.IsFinite(playerCash) ? Math.Truncate((double)playerCash) : 0;
            if (whole >= ScientificFrom) return Scientific(whole, previous);
        }
        return CashUnit(playerCash, previous);
    }

    public static string CashUnit(BigInteger v, CashNotation notation, string? previous = null)
    {
        if (notation == CashNotation.Scientific && v >= 1_000_000) return Scientific((double)v, previous);
        return CashUnit(v, previous);
    }

    // 1.23e6: the mantissa rounded to two decimals (halves to even, as the letters round), carried
    // into the exponent when it reaches 10 (9.996e6 is 1.00e7).
    static string Scientific(double v, string? previous)
    {
        int e = (int)Math.Floor(Math.Log10(v));
        double m = v / Math.Pow(10, e);
        if (m >= 10) { m /= 10; e++; }
        else if (m < 1) { m *= 10; e--; }
        m = Math.Round(m * 100, MidpointRounding.ToEven) / 100;
        if (m >= 10) { m /= 10; e++; }
        Span<char> buffer = stackalloc char[32];
        if (!m.TryFormat(buffer, out int n, "F2", CultureInfo.CurrentCulture)) return m.ToString("F2", CultureInfo.CurrentCulture) + "e" + e.ToString(CultureInfo.InvariantCulture);
        buffer[n++] = 'e';
        e.TryFormat(buffer[n..], out int k, default, CultureInfo.InvariantCulture);
        var text = buffer[..(n + k)];
        return previous != null && text.SequenceEqual(previous) ? previous : new string(text);
    }

    static readonly string[] suffixes = { "", "K", "M", "B", "T", "AA", "BB", "CC", "DD", "EE", "HH", "II" };
    static readonly BigInteger[] divisors = BuildDivisors();

    static BigInteger[] BuildDivisors()
    {
        var d = new BigInteger[suffixes.Length];
        for (int i = 0; i < d.Length; i++) d[i] = BigInteger.Pow(1000, i);
        return d;
    }

    // 1000^0 .. 1000^6: every amount that fits a long is below 1000^7.
    static readonly long[] longDivisors = { 1, 1_000, 1_000_000, 1_000_000_000, 1_000_000_000_000, 1_000_000_000_000_000, 1_000_000_000_000_000_000 };

    public static string CashUnit(float playerCash) => CashUnit(playerCash, null);

    /// The cash text of an amount; previous itself when the text is the same, so a steady display
    /// allocates nothing.
    public static string CashUnit(float playerCash, string? previous)
    {
        float whole = float.IsFinite(playerCash) ? MathF.Truncate(playerCash) : 0f;
        // Whole floats below 2^63 convert to a long exactly.
        if (whole > -9.2e18f && whole < 9.2e18f) return CashUnit((long)whole, previous);
        return CashUnit(Truncate(playerCash), previous);
    }

    /// Float to big integer, truncating towards zero; a value that is not finite counts as zero.
    public static BigInteger Truncate(float value) =>
        float.IsFinite(value) ? new BigInteger(MathF.Truncate(value)) : BigInteger.Zero;

    public static string CashUnit(BigInteger v) => CashUnit(v, null);

    // Kept: a long beyond the int range made into a big integer allocates.
    static readonly BigInteger longMin = long.MinValue, longMax = long.MaxValue;

    public static string CashUnit(BigInteger v, string? previous)
    {
        if (v >= longMin && v <= longMax) return CashUnit((long)v, previous);
        int unit = 0;
        while (unit < suffixes.Length - 1 && v >= divisors[unit + 1]) unit++;
        var divisor = divisors[unit];
        var q = BigInteger.DivRem(v, divisor, out var r);
        return Text((double)q + (double)r / (double)divisor, unit, previous);
    }

    // The same arithmetic as the big-integer form, in longs, so amounts of play allocate nothing.
    static string CashUnit(long v, string? previous)
    {
        int unit = 0;
        while (unit < longDivisors.Length - 1 && v >= longDivisors[unit + 1]) unit++;
        long divisor = longDivisors[unit];
        long q = Math.DivRem(v, divisor, out long r);
        return Text((double)q + (double)r / (double)divisor, unit, previous);
    }

    static string Text(double shown, int unit, string? previous)
    {
        shown = Math.Round(shown * 10.0, MidpointRounding.ToEven) / 10.0;
        Span<char> buffer = stackalloc char[64];
        if (!shown.TryFormat(buffer, out int n, "G15", CultureInfo.CurrentCulture))
            return shown.ToString("G15", CultureInfo.CurrentCulture) + suffixes[unit];
        var suffix = suffixes[unit];
        if (n + suffix.Length > buffer.Length) return shown.ToString("G15", CultureInfo.CurrentCulture) + suffix;
        suffix.AsSpan().CopyTo(buffer[n..]);
        var text = buffer[..(n + suffix.Length)];
        return previous != null && text.SequenceEqual(previous) ? previous : new string(text);
    }
}
