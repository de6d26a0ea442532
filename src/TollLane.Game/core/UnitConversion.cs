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
        Span<char> buffer = stackalloc char[MaxLength];
        return Keep(buffer[..CashUnit(playerCash, notation, buffer)], previous);
    }

    public static string CashUnit(BigInteger v, CashNotation notation, string? previous = null)
    {
        Span<char> buffer = stackalloc char[MaxLength];
        return Keep(buffer[..CashUnit(v, notation, buffer)], previous);
    }

    /// Writes the cash text in the chosen notation into the buffer (at least MaxLength long) and answers its length.
    public static int CashUnit(float playerCash, CashNotation notation, Span<char> into)
    {
        if (notation == CashNotation.Scientific)
        {
            double whole = float.IsFinite(playerCash) ? Math.Truncate((double)playerCash) : 0;
            if (whole >= ScientificFrom) return Scientific(whole, into);
        }
        return CashUnit(playerCash, into);
    }

    public static int CashUnit(BigInteger v, CashNotation notation, Span<char> into)
    {
        if (notation == CashNotation.Scientific && v >= 1_000_000) return Scientific((double)v, into);
        return CashUnit(v, into);
    }

    // 1.23e6: the mantissa rounded to two decimals (halves to even, as the letters round), carried
    // into the exponent when it reaches 10 (9.996e6 is 1.00e7).
    static int Scientific(double v, Span<char> into)
    {
        int e = (int)Math.Floor(Math.Log10(v));
        double m = v / Math.Pow(10, e);
        if (m >= 10) { m /= 10; e++; }
        else if (m < 1) { m *= 10; e--; }
        m = Math.Round(m * 100, MidpointRounding.ToEven) / 100;
        if (m >= 10) { m /= 10; e++; }
        if (!m.TryFormat(into, out int n, "F2", CultureInfo.CurrentCulture) || n + 1 >= into.Length
            || !e.TryFormat(into[(n + 1)..], out int k, default, CultureInfo.InvariantCulture))
            throw new ArgumentException("cash text buffer too small", nameof(into));
        into[n] = 'e';
        return n + 1 + k;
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

    public static string CashUnit(float playerCash) => CashUnit(playerCash, (string?)null);

    /// The cash text of an amount; previous itself when the text is the same, so a steady display
    /// allocates nothing.
    public static string CashUnit(float playerCash, string? previous)
    {
        Span<char> buffer = stackalloc char[MaxLength];
        return Keep(buffer[..CashUnit(playerCash, buffer)], previous);
    }

    public static string CashUnit(BigInteger v) => CashUnit(v, (string?)null);

    public static string CashUnit(BigInteger v, string? previous)
    {
        Span<char> buffer = stackalloc char[MaxLength];
        return Keep(buffer[..CashUnit(v, buffer)], previous);
    }

    static string Keep(ReadOnlySpan<char> text, string? previous) =>
        previous != null && text.SequenceEqual(previous) ? previous : new string(text);

    /// Room enough for any cash text.
    public const int MaxLength = 64;

    /// Writes the cash text of an amount into the buffer (at least MaxLength long) and answers its length.
    public static int CashUnit(float playerCash, Span<char> into)
    {
        float whole = float.IsFinite(playerCash) ? MathF.Truncate(playerCash) : 0f;
        // Whole floats below 2^63 convert to a long exactly.
        if (whole > -9.2e18f && whole < 9.2e18f) return CashUnit((long)whole, into);
        return CashUnit(Truncate(playerCash), into);
    }

    /// Float to big integer, truncating towards zero; a value that is not finite counts as zero.
    public static BigInteger Truncate(float value) =>
        float.IsFinite(value) ? new BigInteger(MathF.Truncate(value)) : BigInteger.Zero;

    // Kept: a long beyond the int range made into a big integer allocates.
    static readonly BigInteger longMin = long.MinValue, longMax = long.MaxValue;

    public static int CashUnit(BigInteger v, Span<char> into)
    {
        if (v >= longMin && v <= longMax) return CashUnit((long)v, into);
        int unit = 0;
        while (unit < suffixes.Length - 1 && v >= divisors[unit + 1]) unit++;
        var divisor = divisors[unit];
        var q = BigInteger.DivRem(v, divisor, out var r);
        return Text((double)q + (double)r / (double)divisor, unit, into);
    }

    // The same arithmetic as the big-integer form, in longs, so amounts of play allocate nothing.
    static int CashUnit(long v, Span<char> into)
    {
        int unit = 0;
        while (unit < longDivisors.Length - 1 && v >= longDivisors[unit + 1]) unit++;
        long divisor = longDivisors[unit];
        long q = Math.DivRem(v, divisor, out long r);
        return Text((double)q + (double)r / (double)divisor, unit, into);
    }

    static int Text(double shown, int unit, Span<char> into)
    {
        shown = Math.Round(shown * 10.0, MidpointRounding.ToEven) / 10.0;
        var suffix = suffixes[unit];
        // A finite double in G15 with a short suffix always fits the buffer.
        if (!shown.TryFormat(into, out int n, "G15", CultureInfo.CurrentCulture) || n + suffix.Length > into.Length)
            throw new ArgumentException("cash text buffer too small", nameof(into));
        suffix.AsSpan().CopyTo(into[n..]);
        return n + suffix.Length;
    }
}
