/*
 * Tests the single precondition checks and the process-wide callback that reports their failures.
 * The first class runs tables of deferred checks and compares the exact text of a failure, or its
 * absence on a pass. The second class installs a callback, provokes failures and removes the
 * callback again in a finally block, because it is static state that would otherwise outlast the
 * test.
 */
using Welkor.Core.ErrorHandling;

namespace Brisle.Tests.Kit.Core.ErrorHandling;

public class PreconditionsTests
{
    private const string Prefix = "Precondition Failed! ";

    /// <summary>
    /// Checks are stored as delegates so that they run inside the test and not while the table is
    /// built. The last rows fix the formatting rules: without arguments the message is used as it
    /// stands, so "raw {0}" keeps its braces, and a null message with an argument adds nothing
    /// after the fixed text.
    /// </summary>
    public static TheoryData<string, Func<PreconditionsResult>, string> Failures => new()
    {
        { "True", () => Preconditions.True(false), "Statement is not true. " },
        { "False", () => Preconditions.False(true), "Statement is not false. " },
        { "Null", () => Preconditions.Null("x"), "Object is not null when it's supposed to be null. " },
        { "NotNull", () => Preconditions.NotNull<object?>(null, "serviceClient"), "Object is null when it's supposed to be not null. serviceClient" },
        { "NullStruct", () => Preconditions.NullStruct<int>(3), "Nullable struct is not null when it's supposed to be null. " },
        { "NotNullStruct", () => Preconditions.NotNullStruct<int>(null), "Nullable struct is null when it's supposed to be not null. " },
        { "NullOrEmpty", () => Preconditions.NullOrEmpty("a"), "String is not null or empty when it's supposed to be null or empty. " },
        { "NotNullOrEmpty null", () => Preconditions.NotNullOrEmpty(null), "String is null or empty when it's supposed to be not null or empty. " },
        { "NotNullOrEmpty empty", () => Preconditions.NotNullOrEmpty("", "key"), "String is null or empty when it's supposed to be not null or empty. key" },
        { "one argument", () => Preconditions.True(false, "value {0}", 5), "Statement is not true. value 5" },
        { "two arguments", () => Preconditions.False(true, "{1}-{0}", "a", "b"), "Statement is not false. b-a" },
        { "argument array", () => Preconditions.True(false, "{0}{1}{2}", 1, 2, 3), "Statement is not true. 123" },
        { "no arguments keeps braces", () => Preconditions.True(false, "raw {0}"), "Statement is not true. raw {0}" },
        { "null message with argument", () => Preconditions.True(false, null, 5), "Statement is not true. " },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void FailedChecksCarryTheirExactText(string name, Func<PreconditionsResult> check, string expected)
    {
        PreconditionsResult result = check();
        // The result converts to bool, and the row's name is shown if the check passes
        // unexpectedly.
        Assert.False(result, name);
        Assert.Equal(Prefix + expected, result.ErrorMessage);
    }

    /// <summary>
    /// Edge values that must pass include a nullable struct holding 0, which counts as present, and
    /// an empty string for NullOrEmpty.
    /// </summary>
    public static TheoryData<Func<PreconditionsResult>> Passes => new()
    {
        () => Preconditions.True(true, "m {0}", 1),
        () => Preconditions.False(false),
        () => Preconditions.Null<object?>(null),
        () => Preconditions.NotNull("x"),
        () => Preconditions.NullStruct<int>(null),
        () => Preconditions.NotNullStruct<int>(0),
        () => Preconditions.NullOrEmpty(""),
        () => Preconditions.NotNullOrEmpty("k"),
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void PassingChecksCarryNoText(Func<PreconditionsResult> check)
    {
        PreconditionsResult result = check();
        Assert.True(result);
        // A pass is marked by null text, not by an empty string.
        Assert.Null(result.ErrorMessage);
    }

    [Theory]
    [MemberData(nameof(AuthChecks.Cases), MemberType = typeof(AuthChecks))]
    public void AuthenticationChecksAskTheClient(string client, string check, bool withId, string? expected)
    {
        PreconditionsResult result = AuthChecks.Single(check, AuthChecks.Client(client), withId);
        Assert.Equal(expected, result.ErrorMessage);
        Assert.Equal(expected == null, (bool)result);
    }

    [Fact]
    public void MismatchedPlaceholdersRaiseTheFormatError()
    {
        // Two placeholders with one argument: the formatting error reaches the caller in place of
        // a failed result.
        Assert.Throws<FormatException>(() => Preconditions.True(false, "{0} {1}", 1));
    }
}

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which keeps users of the
/// static callback in this collection apart.
/// </summary>
[Collection("KitStatics")]
public class PreconditionsCallbackTests
{
    [Fact]
    public void TheCallbackReceivesEveryFailureOnTheFailingThread()
    {
        int thread = Environment.CurrentManagedThreadId;
        var seen = new List<string>();
        Preconditions.EnablePreconditionFailCallback(text =>
        {
            // Tests of other collections may fail checks on their own threads meanwhile, so texts
            // from those threads are dropped.
            if (Environment.CurrentManagedThreadId == thread) seen.Add(text);
        });
        try
        {
            Preconditions.True(true, "passes");
            PreconditionsResult failed = Preconditions.NotNull<object?>(null, "a");
            // One entry proves that the passing check before it raised no callback.
            Assert.Equal(new[] { failed.ErrorMessage }, seen);

            Preconditions.DisablePreconditionFailCallback();
            Preconditions.True(false);
            // The count stays at one because the failure after disabling is not reported.
            Assert.Single(seen);
        }
        finally
        {
            Preconditions.DisablePreconditionFailCallback();
        }
    }

    [Fact]
    public void AThrowingCallbackLeavesTheCheck()
    {
        Preconditions.EnablePreconditionFailCallback(_ => throw new InvalidOperationException("cb"));
        try
        {
            Assert.Throws<InvalidOperationException>(() => Preconditions.False(true));
            // A passing check does not call the callback, so nothing is thrown even while the
            // throwing one is installed.
            Assert.True(Preconditions.False(false));
        }
        finally
        {
            Preconditions.DisablePreconditionFailCallback();
        }
    }
}
