/*
 * Checks that StringUtil formats and parses text the same way in any culture, and that text it
 * cannot parse yields the caller's fallback. One test switches the current culture to German and
 * restores it afterwards; the theories run under whatever culture is current.
 */
using System.Globalization;
using Welkor.Core.Util;

namespace Brisle.Tests.Kit.Core.Util;

public class StringUtilTests
{
    [Fact]
    public void InvariantTextsIgnoreTheDevicesCulture()
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            // German formatting would give 1,5 here and 1.234,50 for the N2 case, so using the
            // current culture would show at once.
            Assert.Equal("1.5", StringUtil.ToStringInvariant(1.5));
            Assert.Equal("", StringUtil.ToStringInvariant(null));
            Assert.Equal("1,234.50", StringUtil.ToStringInvariant(1234.5, "N2"));
            Assert.Equal(1234.5f, StringUtil.ParseFloat("1,234.5", 0f));
            Assert.Equal(7, StringUtil.ParseInt("7", 0));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// The word yes is not recognised, so its row gets the fallback, true.
    /// </summary>
    [Theory]
    [InlineData(" TRUE ", false, true)]
    [InlineData("false", true, false)]
    [InlineData("yes", true, true)]
    [InlineData(null, false, false)]
    public void ParseBool(string? text, bool fallback, bool expected) => Assert.Equal(expected, StringUtil.ParseBool(text, fallback));

    [Theory]
    [InlineData("(12)", -12f)]
    [InlineData("1e3", 1000f)]
    [InlineData("abc", -1f)]
    [InlineData(null, -1f)]
    public void ParseFloat(string? text, float expected) => Assert.Equal(expected, StringUtil.ParseFloat(text, -1f));

    /// <summary>
    /// 99999999999 exceeds int.MaxValue (2147483647) and gives the fallback instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData(" -3 ", -3)]
    [InlineData("99999999999", -1)]
    [InlineData("1.0", -1)]
    public void ParseInt(string text, int expected) => Assert.Equal(expected, StringUtil.ParseInt(text, -1));
}
