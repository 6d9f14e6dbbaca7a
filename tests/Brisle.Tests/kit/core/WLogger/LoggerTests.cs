/*
 * Checks logger naming and caching, the detection of log calls that come from the logging code
 * itself, and the stack trace text of a queued message.
 */
using Welkor.Core.WLogger;

namespace Brisle.Tests.Kit.Core.WLogger;

public class LoggerTests
{
    [Fact]
    public void NamesAndTheFactory()
    {
        Assert.Equal(typeof(LoggerTests).FullName, new Logger(typeof(LoggerTests)).Name);
        Logger fromFactory = LoggerFactory.Instance.ForType(typeof(LoggerTests));
        // The factory keeps one logger per type, and Log<T> shares it, so settings made through
        // either route reach both.
        Assert.Same(fromFactory, LoggerFactory.Instance.ForType(typeof(LoggerTests)));
        Assert.Same(fromFactory, Log<LoggerTests>.Instance);
        Assert.Equal(0u, new Logger("fresh").GetAppenders(LogLevel.Info));
        Log<LoggerTests>.LogOnce(LogLevel.Error, "nothing");
        Logger.ProcessLoggedMessages();
    }

    /// <summary>
    /// The trace is searched for names from the logging code; a null trace is not recursion.
    /// </summary>
    [Theory]
    [InlineData("at Welkor.Core.WLogger.ConsoleAppender.WriteMessage", true)]
    [InlineData("at LogCallbackForwarder.Handler", true)]
    [InlineData("at Brisle.Board.Deal", false)]
    [InlineData(null, false)]
    public void RecursionIsRecognisedByTheStackTrace(string? stackTrace, bool recursive)
    {
        Assert.Equal(recursive, new LogCallbackForwarder().ContainsRecursion(stackTrace));
    }

    [Fact]
    public void QueuedLinesGiveTheirStackTraceText()
    {
        var now = DateTime.UtcNow;
        // The trace may be given as text, as a StackTrace object or not at all, which gives null.
        Assert.Equal("trace", new LogMessage(LogLevel.Info, "n", "m", null, "trace", now).LogStackTraceAsString);
        Assert.Null(new LogMessage(LogLevel.Info, "n", "m", null, now).LogStackTraceAsString);
        var captured = new System.Diagnostics.StackTrace();
        Assert.Equal(captured.ToString(), new LogMessage(LogLevel.Info, "n", "m", null, captured, now).LogStackTraceAsString);
    }
}
