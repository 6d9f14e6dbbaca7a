/*
 * Tests the collector that gathers failures from several preconditions into one message. A check
 * returns its own result and also adds a failure to the collector, whose text and success flag are
 * read at the end. The theories cover joining, the cap on the number of messages, the cap on
 * length and the shared authentication rows.
 */
using Welkor.Core.ErrorHandling;

namespace Brisle.Tests.Kit.Core.ErrorHandling;

public class MultiPreconditionsTests
{
    private static string Text(int i) => "Precondition Failed! Statement is not true. m" + i;

    [Fact]
    public void AnEmptyCollectorPasses()
    {
        var checks = new MultiPreconditions();
        checks.True(true, "a");
        checks.NotNull("x");
        Assert.True(checks.IsSuccessful);
        Assert.Equal("", checks.ErrorMessage);
        Assert.True(checks.AsPreconditionsResult());
        // A default value has run no constructor, and it must count as successful too.
        Assert.True(default(MultiPreconditions).IsSuccessful);
    }

    [Fact]
    public void EachCheckReturnsItsOwnSingleResult()
    {
        var checks = new MultiPreconditions();
        checks.True(false, "first");
        PreconditionsResult second = checks.NullOrEmpty("x", "second {0}", 2);
        // The returned text holds the second failure alone, without the first one already
        // collected.
        Assert.Equal("Precondition Failed! String is not null or empty when it's supposed to be null or empty. second 2", second.ErrorMessage);
        Assert.False(checks.IsSuccessful);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(20)]
    public void FailuresAreJoinedWithACountLineBeyondSixteen(int failures)
    {
        var checks = new MultiPreconditions();
        for (int i = 0; i < failures; i++)
        {
            checks.True(false, "m{0}", i);
            checks.True(true, "passes between failures");
        }

        // With 17 failures, m0 to m15 are joined by a semicolon and newline, then a bare newline
        // leads to "1 additional error messages not included".
        string expected = string.Join(";\n", Enumerable.Range(0, Math.Min(failures, 16)).Select(Text));
        if (failures > 16) expected += "\n" + (failures - 16) + " additional error messages not included";
        Assert.Equal(expected, checks.ErrorMessage);
        Assert.Equal(expected, checks.AsPreconditionsResult().ErrorMessage);
    }

    [Theory]
    [MemberData(nameof(AuthChecks.Cases), MemberType = typeof(AuthChecks))]
    public void AuthenticationChecksAreCollected(string client, string check, bool withId, string? expected)
    {
        var checks = new MultiPreconditions();
        PreconditionsResult single = AuthChecks.Collected(ref checks, check, AuthChecks.Client(client), withId);
        Assert.Equal(expected, single.ErrorMessage);
        // A passing single result has null text, whereas an empty collector gives an empty string.
        Assert.Equal(expected ?? "", checks.ErrorMessage);
        Assert.Equal(expected == null, checks.IsSuccessful);
    }

    [Theory]
    [InlineData(8192, false)]
    [InlineData(8193, true)]
    [InlineData(9000, true)]
    public void LongTextsAreCutToTheLimit(int length, bool cut)
    {
        var checks = new MultiPreconditions();
        string text = new('x', length);
        checks.CheckForFailure(new PreconditionsResult(text));
        string collected = checks.ErrorMessage;
        // The dots count towards the limit: 8193 characters become 8189 plus 3, which is 8192.
        Assert.Equal(cut ? text[..8189] + "..." : text, collected);
        Assert.True(collected.Length <= MultiPreconditions.maxErrorMessageLength);
    }
}
