/*
 * Covers how ErrorInfo picks its message and how it prints itself. The constructor and the static
 * GetErrorMessage must agree, so each row of Messages is run through both.
 */
using Welkor.Core.Util;

namespace Brisle.Tests.Kit.Core.Util;

public class ErrorInfoTests
{
    /// <summary>
    /// A message that is not null wins, even an empty one. Without a message the text comes from
    /// the error value, or, with no error value either, from the inner error before the exception;
    /// with nothing at all it is empty.
    /// </summary>
    public static TheoryData<object?, string?, ErrorInfo?, Exception?, string> Messages => new()
    {
        { SampleError.Timeout, "m", null, null, "m" },
        { SampleError.Timeout, "", null, null, "" },
        { SampleError.Timeout, null, null, null, "Timeout" },
        { null, null, new ErrorInfo(null, "inner", null, null), new Exception("ex"), "inner" },
        { null, null, null, new Exception("ex"), "ex" },
        { null, null, null, null, "" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void TheMessageRule(object? error, string? message, ErrorInfo? inner, Exception? exception, string expected)
    {
        Assert.Equal(expected, new ErrorInfo(error, message, inner, exception).Message);
        Assert.Equal(expected, ErrorInfo.GetErrorMessage(error, message, inner, exception));
    }

    [Fact]
    public void TextWithInnerErrorAndWithException()
    {
        var inner = new ErrorInfo(SampleError.Refused, "deep", null, null);
        var outer = new ErrorInfo(SampleError.Timeout, "m", inner, null);
        // The inner error follows on a new line, printed by the same format.
        Assert.Equal("Error=Timeout, Message=m.  Inner Error: \nError=Refused, Message=deep.", outer.ToString());

        Exception thrown;
        // The exception is really thrown because StackTrace stays null until then, and the
        // expected text contains it.
        try { throw new InvalidOperationException("boom"); }
        catch (InvalidOperationException e) { thrown = e; }
        // With an exception present the text shows its details and leaves the inner error out,
        // although one was passed.
        var withException = new ErrorInfo(SampleError.Timeout, "m", inner, thrown);
        Assert.Equal(
            "Error=Timeout, Message=m, Exception Type=System.InvalidOperationException, Exception Message=boom, Stack Trace: " + thrown.StackTrace,
            withException.ToString());
    }

    [Fact]
    public void TypedErrorFeedsTheMessageRule()
    {
        // The typed variant has to hand its error to the base rule, or the message would not
        // become "Refused".
        var info = new ErrorInfo<SampleError>(SampleError.Refused, null, null, null);
        Assert.Equal("Refused", info.Message);
        Assert.Equal(SampleError.Refused, info.Error);
    }
}
