/*
 * Checks the kit's own Assert class, aliased as KitAssert so that it does not clash with xunit's
 * Assert, which does the checking. A failing check throws an AssertionException with a fixed
 * prefix, unless a callback is installed to receive the exception instead.
 */
using Welkor.Core.ErrorHandling;
using KitAssert = Welkor.Core.Util.Assert;

namespace Brisle.Tests.Kit.Core.Util;

/// <summary>
/// Classes in the same xunit collection do not run in parallel with each other, which matters
/// because the callback set below is static.
/// </summary>
[Collection("KitStatics")]
public class KitAssertTests
{
    /// <summary>
    /// Each row pairs a failing check with its text after the prefix. Null is printed as nothing,
    /// hence the text starting with a blank, and a message without arguments is not formatted, so
    /// "plain {0}" keeps its braces.
    /// </summary>
    public static TheoryData<Action, string> Failures => new()
    {
        { () => KitAssert.True(false), "Statement not true." },
        { () => KitAssert.False(true), "Statement not false." },
        { () => KitAssert.Null("x"), "Object is not null, when it's supposed to be null." },
        { () => KitAssert.NotNull(null), "Object is null, when it's suppose to be not null." },
        { () => KitAssert.Equal(1, 2), "1 expected, but 2 actual." },
        { () => KitAssert.Equal(null, 2), " expected, but 2 actual." },
        { () => KitAssert.NotEqual(1, 1), "1 is equal to expected." },
        { () => KitAssert.Same("a", "b"), "a expected, but is not same as b actual." },
        { () => KitAssert.NotSame("a", "a"), "a expected, but is same as a actual." },
        { () => KitAssert.Fail(), "Should not reach this point." },
        { () => KitAssert.Fail("custom {0} {1}", 1, "two"), "custom 1 two" },
        { () => KitAssert.True(false, "plain {0}"), "plain {0}" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void FailuresThrowWithTheirText(Action check, string text)
    {
        Assert.Equal("Assertion Failed! " + text, Assert.Throws<AssertionException>(check).Message);
    }

    [Fact]
    public void PassingChecksAndTheInertOnes()
    {
        KitAssert.True(true);
        KitAssert.Equal(null, null);
        KitAssert.Equal(2, 2);
        KitAssert.NotEqual(null, 1);
        // Equal string literals are interned, so both arguments are the same reference.
        KitAssert.Same("a", "a");
        // Equals accepts unequal values without throwing, and both Becomes overloads return an
        // enumerator that ends at once.
        KitAssert.Equals(1, 2, "never", 3);
        Assert.False(KitAssert.Becomes(1, () => 2, 1f).MoveNext());
        Assert.False(KitAssert.Becomes(1, () => 2, TimeSpan.FromSeconds(1)).MoveNext());
    }

    [Fact]
    public void TheCallbackReceivesTheFailureInsteadOfAThrow()
    {
        var seen = new List<string>();
        KitAssert.EnableAssertCallback(e => seen.Add(e.Message));
        try
        {
            // With the callback installed Fail returns normally, so execution reaches the next
            // line.
            KitAssert.Fail();
            KitAssert.True(true);
            Assert.Equal(new[] { "Assertion Failed! Should not reach this point." }, seen);
        }
        finally
        {
            // Left in place, the static callback would swallow the throws that other tests expect.
            KitAssert.DisableAssertCallback();
        }
        Assert.Throws<AssertionException>(() => KitAssert.Fail());
    }
}
