using System.Globalization;
using System.Numerics;
using TollLane.Game.Core;

namespace TollLane.Tests.Core;

public class CashTextTests
{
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
}
