/*
 * Pins down the text NumberConverter makes from BigInteger values: plain digits, comma groups, or
 * a scaled number with a unit, depending on the length type. Parse turns the inline text into a
 * BigInteger, because attribute arguments can't hold one. Separate cases cover the culture's part
 * in the result, the letter units used beyond T, and the integer power helper.
 */
using System.Globalization;
using System.Numerics;
using Tervalo.Core.Runtime.Utils;

namespace Core.Tests;

public sealed class NumberConverterTests
{
    /// <summary>
    /// Decimals are cut, not rounded: 1999 gives 1.99 K, and 999999 stays 999.99 K instead of
    /// becoming 1 M. Medium still groups 999999, Long 123456789 and VeryLong 999999999999, while
    /// their larger samples switch to units. The undefined value 9 is formatted like Short.
    /// </summary>
    [Theory]
    [InlineData("0", NumberLengthType.Short, "0")]
    [InlineData("999", NumberLengthType.Short, "999")]
    [InlineData("1000", NumberLengthType.Short, "1 K")]
    [InlineData("1234", NumberLengthType.Short, "1.23 K")]
    [InlineData("1999", NumberLengthType.Short, "1.99 K")]
    [InlineData("12345", NumberLengthType.Short, "12.34 K")]
    [InlineData("100000", NumberLengthType.Short, "100 K")]
    [InlineData("123456", NumberLengthType.Short, "123.45 K")]
    [InlineData("999999", NumberLengthType.Short, "999.99 K")]
    [InlineData("1234567", NumberLengthType.Short, "1.23 M")]
    [InlineData("1999999", NumberLengthType.Short, "1.99 M")]
    [InlineData("2000000", NumberLengthType.Short, "2 M")]
    [InlineData("1000000000", NumberLengthType.Short, "1 B")]
    [InlineData("1000000000000", NumberLengthType.Short, "1 T")]
    [InlineData("999000000000000", NumberLengthType.Short, "999 T")]
    [InlineData("1e15", NumberLengthType.Short, "1 AA")]
    [InlineData("1e18", NumberLengthType.Short, "1 BB")]
    [InlineData("1e90", NumberLengthType.Short, "1 ZZ")]
    [InlineData("1e93", NumberLengthType.Short, "1 AAA")]
    [InlineData("123456", NumberLengthType.Medium, "123,456")]
    [InlineData("999999", NumberLengthType.Medium, "999,999")]
    [InlineData("1234", NumberLengthType.Medium, "1,234")]
    [InlineData("1234567", NumberLengthType.Medium, "1.23 M")]
    [InlineData("123456789", NumberLengthType.Long, "123,456,789")]
    [InlineData("1234567890", NumberLengthType.Long, "1.23 B")]
    [InlineData("999999999999", NumberLengthType.VeryLong, "999,999,999,999")]
    [InlineData("1000000000000", NumberLengthType.VeryLong, "1 T")]
    [InlineData("1234", (NumberLengthType)9, "1.23 K")]
    // Negative numbers keep the sign outside the digits.
    [InlineData("-123", NumberLengthType.Medium, "-123")]
    [InlineData("-1234", NumberLengthType.Medium, "-1,234")]
    [InlineData("-999", NumberLengthType.Short, "-999")]
    [InlineData("-1234", NumberLengthType.Short, "-1.23 K")]
    public void Formats(string number, NumberLengthType type, string expected)
    {
        Assert.Equal(expected, NumberConverter.ToStringN0(Parse(number), type));
    }

    [Fact]
    public void Decimal_separator_follows_the_culture_but_grouping_stays_a_comma()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        // InvariantCulture is read-only, so a clone is edited. Swapping both separators shows
        // which one the converter honours.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        try
        {
            CultureInfo.CurrentCulture = comma;
            Assert.Equal("1,23 K", NumberConverter.ToStringN0(1234, NumberLengthType.Short));
            Assert.Equal("1,234", NumberConverter.ToStringN0(1234, NumberLengthType.Medium));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Index 0 belongs to 1e15 and each step adds three zeros, so 1e90 is (90 - 15) / 3 = 25, ZZ.
    /// After 26 letters the repeat count grows by one.
    /// </summary>
    [Theory]
    [InlineData(0, "AA")]
    [InlineData(25, "ZZ")]
    [InlineData(26, "AAA")]
    [InlineData(51, "ZZZ")]
    [InlineData(52, "AAAA")]
    [InlineData(-1, "")]
    public void Letter_units(int k, string expected)
    {
        Assert.Equal(expected, NumberConverter.ConvertToString(k));
    }

    /// <summary>
    /// A negative exponent is expected to give 1, like zero, and 10 to the 20th no longer fits a
    /// long.
    /// </summary>
    [Theory]
    [InlineData(10, 0, "1")]
    [InlineData(10, -3, "1")]
    [InlineData(2, 10, "1024")]
    [InlineData(10, 20, "100000000000000000000")]
    public void Powers(int f, int p, string expected)
    {
        Assert.Equal(BigInteger.Parse(expected), MathUtils.PowBigInt(f, p));
    }

    /// <summary>
    /// Reads just the exponent after the e and ignores what precedes it, so scaled samples must
    /// start with 1.
    /// </summary>
    private static BigInteger Parse(string text) =>
        text.Contains('e') ? BigInteger.Pow(10, int.Parse(text[(text.IndexOf('e') + 1)..])) : BigInteger.Parse(text);
}
