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

    // 1000^0 .. 1000^6: every amount that fits a long is below 1000^7.
    static readonly long[] longDivisors = { 1, 1_000, 1_000_000, 1_000_000_000, 1_000_000_000_000, 1_000_000_000_000_000, 1_000_000_000_000_000_000 };

    public static string CashUnit(float playerCash) => CashUnit(playerCash, (string?)null);

    /// The cash text of an amount; previous itself when the text is the same, so a steady display
    /// allocates nothing.
    public static string CashUnit(float playerCash, string? previous) => Keep(playerCash, previous);

    public static string CashUnit(BigInteger v) => CashUnit(v, (string?)null);

    public static string CashUnit(BigInteger v, string? previous)
    {
        Span<char> buffer = stackalloc char[MaxLength];
        var text = buffer[..CashUnit(v, buffer)];
        return previous != null && text.SequenceEqual(previous) ? previous : new string(text);
    }

    static string Keep(float playerCash, string? previous)
    {
        Span<char> buffer = stackalloc char[MaxLength];
        var text = buffer[..CashUnit(playerCash, buffer)];
        return previous != null && text.SequenceEqual(previous) ? previous : new string(text);
    }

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
