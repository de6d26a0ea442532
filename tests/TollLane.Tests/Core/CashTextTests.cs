/*
 * Checks the short cash texts made by UnitConversion.CashUnit from big integers and floats. Fixed
 * examples pin the suffixes and rounding, and Reference recomputes the text with plain big-integer
 * arithmetic to compare against thousands of amounts. The text depends on the current culture, so
 * each test sets one and restores it in a finally block, or a failed assertion would leave it set
 * for whatever runs next.
 */
using System.Globalization;
using System.Numerics;
using TollLane.Game.Core;

namespace TollLane.Tests.Core;

/// <summary>
/// The last test counts allocated bytes, so the class joins the collection that runs without others
/// beside it.
/// </summary>
[Collection(AllocationCollection.Name)]
public class CashTextTests
{
    /// <summary>
    /// The unit is picked before rounding, so 999999 is 999.999 thousand and reads 1000K, not 1M.
    /// Ties go to the even digit: 1250 gives 12.5 tenths and 1.2K, 1350 gives 13.5 and 1.4K.
    /// Negative amounts get no suffix, and past the last suffix the number just grows, as in
    /// 5000II.
    /// </summary>
    [Theory]
    [InlineData("0", "0")]
    [InlineData("999", "999")]
    [InlineData("1000", "1K")]
    [InlineData("1500", "1.5K")]
    [InlineData("12345", "12.3K")]
    [InlineData("999999", "1000K")]
    [InlineData("1000000", "1M")]
    [InlineData("1250", "1.2K")]
    [InlineData("2250", "2.2K")]
    [InlineData("1350", "1.4K")]
    [InlineData("-5000", "-5000")]
    [InlineData("1000000000000000", "1AA")]
    [InlineData("1000000000000000000000000000", "1EE")]
    [InlineData("1000000000000000000000000000000", "1HH")]
    [InlineData("1000000000000000000000000000000000", "1II")]
    [InlineData("5000000000000000000000000000000000000", "5000II")]
    public void Big_integer_amounts(string value, string expected)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try { Assert.Equal(expected, UnitConversion.CashUnit(BigInteger.Parse(value))); }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// The fraction is cut towards zero before formatting: 999.99 stays 999 and -2.7 becomes -2.
    /// 1999.9 is cut to 1999, and only then does 1.999 round to 2K.
    /// </summary>
    [Theory]
    [InlineData(999.99f, "999")]
    [InlineData(1999.9f, "2K")]
    [InlineData(5.5f, "5")]
    [InlineData(-2.7f, "-2")]
    public void Float_amounts_are_truncated_first(float value, string expected)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try { Assert.Equal(expected, UnitConversion.CashUnit(value)); }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void The_decimal_separator_follows_the_current_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
        try { Assert.Equal("1,5K", UnitConversion.CashUnit(1500f)); }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    // The text as the big-integer arithmetic makes it, for every amount.
    static string Reference(BigInteger v)
    {
        // Each entry stands for a further factor of 1000, so its index is the power: AA is 1000 to
        // the 5th, or 10 to the 15th.
        string[] suffixes = { "", "K", "M", "B", "T", "AA", "BB", "CC", "DD", "EE", "HH", "II" };
        int unit = 0;
        while (unit < suffixes.Length - 1 && v >= BigInteger.Pow(1000, unit + 1)) unit++;
        var divisor = BigInteger.Pow(1000, unit);
        // Whole part and remainder are turned into doubles separately, which keeps the fraction a
        // plain integer division would drop.
        var q = BigInteger.DivRem(v, divisor, out var r);
        double shown = Math.Round(((double)q + (double)r / (double)divisor) * 10.0, MidpointRounding.ToEven) / 10.0;
        // G15 hides binary noise in the last digits. A negative amount stays at unit 0, so a huge
        // one such as long.MinValue comes out in scientific notation, and CashUnit has to match
        // that too.
        return shown.ToString("G15", CultureInfo.InvariantCulture) + suffixes[unit];
    }

    [Fact]
    public void Amounts_of_every_size_read_as_the_big_integer_arithmetic_reads_them_and_a_same_text_is_reused()
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var random = new Random(7);
            // The fixed amounts sit at the ends of the long range, one step past it, around 10 to
            // the 18th and near rounding edges.
            var amounts = new List<BigInteger> { long.MaxValue, long.MinValue, (BigInteger)long.MaxValue + 1, 999_999_999_999_999_999, 1_000_000_000_000_000_000, 999_950, 1_049_999 };
            // A random exponent from 0 to 20 gives small and large amounts equal weight and goes
            // beyond what a long can hold; about one in eight is negative. The fixed seed repeats
            // the same list on each run.
            for (int i = 0; i < 3000; i++) amounts.Add(new BigInteger(Math.Pow(10, random.NextDouble() * 20) * (random.Next(8) == 0 ? -1 : 1)));
            foreach (var v in amounts)
            {
                Assert.Equal(Reference(v), UnitConversion.CashUnit(v));
                float f = (float)v;
                // A float keeps about seven digits, so the expected text comes from the truncated
                // float and not from v.
                Assert.Equal(Reference(UnitConversion.Truncate(f)), UnitConversion.CashUnit(f));
            }

            string shown = UnitConversion.CashUnit(1_234_567f);
            // Both amounts read 1.2M, so passing in the shown text must return that very string
            // object. 1,250,001 rounds up to 1.3M and needs a new one.
            Assert.Same(shown, UnitConversion.CashUnit(1_234_999f, shown));
            Assert.Equal("1.3M", UnitConversion.CashUnit(1_250_001f, shown));
            long before = GC.GetAllocatedBytesForCurrentThread();
            // All hundred amounts, 1,234,000 to 1,234,099, still read 1.2M, so a single new string
            // would show up in this thread's byte count.
            for (int i = 0; i < 100; i++) shown = UnitConversion.CashUnit(1_234_000f + i, shown);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }
}
