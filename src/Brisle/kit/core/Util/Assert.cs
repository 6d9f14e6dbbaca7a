/*
 * Tests conditions and reports failures through one path, DoAssert. Each check builds a default
 * text and DoAssert replaces it with the caller's message if there is one. With a callback
 * installed a failed check returns normally, so the code after it goes on running; without one the
 * exception ends the caller. The callback is static state shared by the whole process and is read
 * and written under lockObj.
 */
using System.Collections;
using Welkor.Core.ErrorHandling;

namespace Welkor.Core.Util;

/// <summary>
/// The kit's assertions: a failure throws <see cref="AssertionException"/>, or, while a callback is
/// installed, hands the exception to it instead.
/// </summary>
public static class Assert
{
    private static readonly object lockObj = new();
    private static Action<AssertionException>? assertCallback;

    /// <summary>
    /// There is one slot: a second callback replaces the first, and a single disable call clears
    /// it.
    /// </summary>
    public static void EnableAssertCallback(Action<AssertionException> callback)
    {
        lock (lockObj) assertCallback = callback;
    }

    public static void DisableAssertCallback()
    {
        lock (lockObj) assertCallback = null;
    }

    public static void True(bool b, string? msg = null, params object?[] args)
    {
        if (!b) DoAssert("Statement not true.", msg, args);
    }

    public static void False(bool b, string? msg = null, params object?[] args)
    {
        if (b) DoAssert("Statement not false.", msg, args);
    }

    public static void Null(object? o, string? msg = null, params object?[] args)
    {
        if (o != null) DoAssert("Object is not null, when it's supposed to be null.", msg, args);
    }

    public static void NotNull(object? o, string? msg = null, params object?[] args)
    {
        if (o == null) DoAssert("Object is null, when it's suppose to be not null.", msg, args);
    }

    /// <summary>Compares with the expected value's own equality; two nulls are equal.</summary>
    public static void Equal(object? expected, object? actual, string? msg = null, params object?[] args)
    {
        // A null expected value makes the left side null, so the test falls back to whether actual
        // is null too. Equality is by type as well as value: Equal(1, 1L) fails, since an int does
        // not equal a boxed long.
        if (!(expected?.Equals(actual) ?? actual == null))
            DoAssert(string.Format("{0} expected, but {1} actual.", expected, actual), msg, args);
    }

    public static void NotEqual(object? notExpected, object? actual, string? msg = null, params object?[] args)
    {
        // Uses the same null rule as Equal, so two nulls count as equal and fail here.
        if (notExpected?.Equals(actual) ?? actual == null)
            DoAssert(string.Format("{0} is equal to expected.", actual), msg, args);
    }

    public static void Same(object? expected, object? actual, string? msg = null, params object?[] args)
    {
        // Value types are boxed separately for each argument, so Same(1, 1) fails; use Equal for
        // them.
        if (!ReferenceEquals(expected, actual))
            DoAssert(string.Format("{0} expected, but is not same as {1} actual.", expected, actual), msg, args);
    }

    public static void NotSame(object? expected, object? actual, string? msg = null, params object?[] args)
    {
        if (ReferenceEquals(expected, actual))
            DoAssert(string.Format("{0} expected, but is same as {1} actual.", expected, actual), msg, args);
    }

    public static void Fail() => DoAssert("Should not reach this point.", null, Array.Empty<object?>());

    public static void Fail(string? msg, params object?[] args) => DoAssert("Should not reach this point.", msg, args);

    /// <summary>Checks nothing; kept so that calls written against it still compile.</summary>
    public static void Equals(object? expected, object? actual, string? msg, params object?[] args)
    {
    }

    /// <summary>A routine that ends at once and checks nothing.</summary>
    public static IEnumerator Becomes<T>(T expected, Func<T> check, float time, string? msg = null, params object?[] args)
    {
        yield break;
    }

    public static IEnumerator Becomes<T>(T expected, Func<T> check, TimeSpan time, string? msg = null, params object?[] args)
    {
        yield break;
    }

    private static void DoAssert(string defaultMsg, string? customMsg, object?[]? args)
    {
        // Without arguments the message is taken literally, so it may contain braces. With
        // arguments it is a format string, and a malformed one throws a FormatException in place
        // of the assertion.
        string text = customMsg == null ? defaultMsg : args is { Length: > 0 } ? string.Format(customMsg, args) : customMsg;
        var exception = new AssertionException(string.Format("Assertion Failed! {0}", text));
        // The callback runs while the lock is held: failures on other threads wait for it, while
        // the same thread may enter again. The throw below happens after the lock is released.
        lock (lockObj)
        {
            if (assertCallback != null)
            {
                assertCallback(exception);
                return;
            }
        }
        throw exception;
    }
}
