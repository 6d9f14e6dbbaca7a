/*
 * Covers the small identifier value types: how they take text and numbers, what they do with
 * invalid input, and how they compare, hash and print. An invalid wid or pid does not throw but
 * becomes the unset value 0, and the failed check is reported through the Preconditions callback.
 * Reporting captures those messages around a single construction, so tests can check the value and
 * the report together.
 */
using Welkor.Core.ErrorHandling;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;

namespace Brisle.Tests.Kit.Services.Common;

/// <summary>
/// The precondition callback is static state, so this class shares a collection with others that
/// touch such state; xUnit does not run tests of one collection in parallel.
/// </summary>
[Collection("KitStatics")]
public class IdentifierTests
{
    private const string ParseFailure = "Precondition Failed! Statement is not true. unable to parse '{0}' as long";

    private static (T value, List<string> failures) Reporting<T>(Func<T> make)
    {
        var failures = new List<string>();
        Preconditions.EnablePreconditionFailCallback(failures.Add);
        try
        {
            return (make(), failures);
        }
        finally
        {
            // Runs even if make throws, so that later tests do not report into this list.
            Preconditions.DisablePreconditionFailCallback();
        }
    }

    /// <summary>
    /// Surrounding spaces and a plus sign are accepted. "0" and "-5" parse but fail the check above
    /// zero, while 9223372036854775808 is one more than a long can hold and so counts as a parse
    /// failure.
    /// </summary>
    [Theory]
    [InlineData("42", 42L, null)]
    [InlineData(" +42 ", 42L, null)]
    [InlineData("9223372036854775807", long.MaxValue, null)]
    [InlineData("0", 0L, "wid > 0")]
    [InlineData("-5", 0L, "wid > 0")]
    [InlineData("abc", 0L, "parse")]
    [InlineData("", 0L, "parse")]
    [InlineData(null, 0L, "parse")]
    [InlineData("9223372036854775808", 0L, "parse")]
    [InlineData("4.2", 0L, "parse")]
    public void WidTextIsParsedOrLeftUnsetWithTheFailureReported(string? text, long expected, string? failure)
    {
        (Wid wid, List<string> failures) = Reporting(() => new Wid(text));
        Assert.Equal(expected, wid.Value);
        Assert.Equal(expected.ToString(), wid.ToString());
        string? expectedText = failure switch
        {
            null => null,
            "parse" => string.Format(ParseFailure, text),
            _ => "Precondition Failed! Statement is not true. " + failure,
        };
        // Compares the whole list, so a parse failure must not also report the check above zero.
        Assert.Equal(expectedText == null ? Array.Empty<string>() : new[] { expectedText }, failures);
    }

    [Theory]
    [InlineData(7L, 7L)]
    [InlineData(0L, 0L)]
    [InlineData(-1L, 0L)]
    public void NumbersAboveZeroAreKept(long number, long expected)
    {
        Assert.Equal(expected, new Wid(number).Value);
        Assert.Equal(expected, new Pid(number).Value);
        // The text form follows the same rule: "-1" parses, then becomes 0.
        Assert.Equal(expected, new Pid(number.ToString()).Value);
    }

    [Fact]
    public void PidChecksNameThePlayerId()
    {
        (Pid pid, List<string> failures) = Reporting(() => Pid.FromWid(default));
        // The message names pid although the input was a Wid, and it is reported once.
        Assert.Equal(default, pid);
        Assert.Equal(new[] { "Precondition Failed! Statement is not true. pid > 0" }, failures);
        Assert.Equal(new Wid(7), new Pid(7).ToWid());
        Assert.Equal(new Pid(7), Pid.FromWid(new Wid(7)));
    }

    [Fact]
    public void EqualityHoldsOnlyBetweenValuesOfOneType()
    {
        // Equal numbers are not enough: the boxed type must match too, so neither a Wid nor a
        // plain long equals another type.
        Assert.False(((object)new Pid(7)).Equals(new Wid(7)));
        Assert.False(new Wid(7).Equals((object)7L));
        Assert.True(new Wid(7).Equals((object)new Wid(7)));
        Assert.True(new Wid(7) == new Wid("7") && new Wid(7) != new Wid(8));
        Assert.True(new Pid(3) == new Pid("3") && new Pid(3) != default);
        Assert.Equal(7L.GetHashCode(), new Wid(7).GetHashCode());
        Assert.Equal(7L.GetHashCode(), new Pid(7).GetHashCode());
        Assert.False(new Snuid("ab").Equals((object)"ab"));
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("0", null)]
    [InlineData("1", null)]
    [InlineData("00", "00")]
    [InlineData(" 1", " 1")]
    [InlineData("-3", "-3")]
    [InlineData("user-77", "user-77")]
    public void SnuidRefusesExactlyTheFourInvalidTexts(string? text, string? kept)
    {
        var snuid = new Snuid(text);
        Assert.Equal(kept ?? "not set", snuid.ToString());
        // A refused text hashes to 0, like the default value, which it must equal.
        Assert.Equal(kept == null ? 0 : kept.GetHashCode(), snuid.GetHashCode());
        Assert.Equal(kept == null, snuid == default);
    }

    [Fact]
    public void SnuidTextsCompareOrdinally()
    {
        // Two different refused texts are equal, as both end up unset.
        Assert.Equal(new Snuid("0"), new Snuid(""));
        Assert.True(new Snuid("abc") == new Snuid("abc"));
        Assert.True(new Snuid("abc") != new Snuid("ABC"));
        Assert.True(((object)new Snuid("abc")).Equals(new Snuid("abc")));
    }

    /// <summary>
    /// When enum names share a number, .NET leaves open which one is printed, so each row fixes a
    /// single name.
    /// </summary>
    [Theory]
    [InlineData(1, "Facebook")]
    [InlineData(21, "GooglePlus")]
    [InlineData(36, "AppleGameCenter")]
    [InlineData(40, "EmailLogin")]
    [InlineData(47, "WisGameAccount")]
    [InlineData(104, "WelkorCircle")]
    public void InfoTextsPrintTheFirstDeclaredNameOfTheNumber(int number, string name)
    {
        var snid = (Snid)number;
        Assert.Equal("snid = " + name + ", pid = 5", new PidInfo(snid, new Pid(5)).ToString());
        Assert.Equal("snid = " + name + ", wid = 0", new WidInfo(snid, default).ToString());
    }
}
