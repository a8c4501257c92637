/*
 * Pins how amounts are shortened for display: two decimals at most, cut rather than rounded, with
 * K, M, B and T and then letter pairs from 1e15 on.
 */
using System.Globalization;
using Sinkhole.Game.Economy;

namespace Sinkhole.Game.Tests.Economy;

public class CurrencyFormatTests
{
    /// <summary>
    /// Cutting keeps 999999 at 999.99K, where rounding would show 1000K. Amounts below 1, negatives
    /// included, show as 0.
    /// </summary>
    [Theory]
    [InlineData(-50, "0")]
    [InlineData(0.5, "0")]
    [InlineData(1, "1")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1150, "1.14K")] // 1.15 × 100 lies just below 115 in doubles: truncated, never rounded up
    [InlineData(1500, "1.5K")]
    [InlineData(2300, "2.29K")]
    [InlineData(123456, "123.45K")]
    [InlineData(999999, "999.99K")]
    [InlineData(1000000, "1M")]
    [InlineData(1234567, "1.23M")]
    [InlineData(1e9, "1B")]
    [InlineData(1e12, "1T")]
    [InlineData(1e15, "1aa")]
    [InlineData(1e18, "1ab")]
    public void FormatNumber_abbreviates_and_truncates(double value, string expected)
        => Assert.Equal(expected, CurrencyFormat.FormatNumber(value));

    [Fact]
    public void FormatNumber_uses_a_point_whatever_the_locale()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German writes the decimal as a comma, so culture-dependent formatting would give
            // "1,5K". The finally block restores the culture for later tests on this thread.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("1.5K", CurrencyFormat.FormatNumber(1500));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }
}
