/*
 * Checks the helpers around the logger: turning values into printable text, sampling, logger
 * lookup, recursion detection, queued messages and the console output. Most tests only call a
 * helper and compare its result. The console test is the exception, as it installs a temporary
 * host and listens to its log while messages are written.
 */
using Welkor.Core.WLogger;

namespace Brisle.Tests.Kit.Core.WLogger;

public class PrintUtilTests
{
    /// <summary>
    /// Dictionary entries print as key=value with commas between them, other sequences as braced
    /// items separated by spaces. Items are converted recursively, so the inner array gets brackets
    /// of its own, while a string is printed whole and not as a sequence of characters.
    /// </summary>
    public static TheoryData<object?, string> Values => new()
    {
        { null, "(null)" },
        { "text", "text" },
        { new Dictionary<string, int>(), "[  ]" },
        { new Dictionary<string, object?> { ["a"] = 1, ["b"] = null }, "[ { a=1 }, { b=(null) } ]" },
        { new List<string> { "a", "b" }, "[ { a } { b } ]" },
        { new object[] { new[] { 1 }, "x" }, "[ { [ { 1 } ] } { x } ]" },
        { 42, "42" },
        { new ThrowingText(), "(exceptionThrown)" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void ConvertToString(object? value, string expected)
    {
        Assert.Equal(expected, PrintUtil.ConvertToString(value));
    }

    /// <summary>
    /// Gives the converter a value whose own text conversion fails; the placeholder must come back
    /// so that logging a bad object cannot throw.
    /// </summary>
    private sealed class ThrowingText
    {
        public override string ToString() => throw new InvalidOperationException();
    }
}

public class LogSamplerTests
{
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.5)]
    [InlineData(1.0)]
    public void ByUserTheSameUserGetsTheSameDecision(double rate)
    {
        var sampler = new LogSampler(rate, sampleByUser: true);
        // A sampler that has seen no user rejects null at any rate.
        Assert.False(sampler.IsSampled(null));
        bool first = sampler.IsSampled("user-1");
        Assert.Equal(first, sampler.IsSampled("user-1"));
        Assert.Equal(first, sampler.IsSampled(null));
        // A second sampler must agree with the first, so the decision has to follow from the user
        // id and the rate, not from a random draw per instance.
        Assert.Equal(first, new LogSampler(rate, sampleByUser: true).IsSampled("user-1"));
        if (rate == 1.0) Assert.True(first);
    }

    [Fact]
    public void NotByUserTheRateDecides()
    {
        var always = new LogSampler(1.0, sampleByUser: false);
        // A rate of 1.0 must keep all fifty calls, since a single miss fails the test.
        Assert.All(Enumerable.Range(0, 50), _ => Assert.True(always.IsSampled("u")));
        var half = new LogSampler(0.5, sampleByUser: false);
        int kept = Enumerable.Range(0, 2000).Count(_ => half.IsSampled(null));
        // The band allows 200 either side of the expected 1000, wide enough for random draws but
        // too narrow for a rate that is ignored.
        Assert.InRange(kept, 800, 1200);
    }
}

public class LoggerTests
{
    [Fact]
    public void NamesAndTheFactory()
    {
        Assert.Equal(typeof(LoggerTests).FullName, new Logger(typeof(LoggerTests)).Name);
        Logger fromFactory = LoggerFactory.Instance.ForType(typeof(LoggerTests));
        Assert.Same(fromFactory, LoggerFactory.Instance.ForType(typeof(LoggerTests)));
        // The generic shortcut must return the factory's cached instance; a separate logger would
        // not share its configuration.
        Assert.Same(fromFactory, Log<LoggerTests>.Instance);
        // A logger made directly starts with an empty mask until its appenders are configured.
        Assert.Equal(0u, new Logger("fresh").GetAppenders(LogLevel.Info));
        Log<LoggerTests>.LogOnce(LogLevel.Error, "nothing");
        Logger.ProcessLoggedMessages();
    }

    /// <summary>
    /// Either a logging class with its namespace or the forwarder's bare name marks a trace as
    /// recursive; an ordinary game frame does not.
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
        Assert.Equal("trace", new LogMessage(LogLevel.Info, "n", "m", null, "trace", now).LogStackTraceAsString);
        // A message built without a trace reports null and does not capture one itself.
        Assert.Null(new LogMessage(LogLevel.Info, "n", "m", null, now).LogStackTraceAsString);
        var captured = new System.Diagnostics.StackTrace();
        Assert.Equal(captured.ToString(), new LogMessage(LogLevel.Info, "n", "m", null, captured, now).LogStackTraceAsString);
    }
}

public class ConsoleAppenderTests
{
    [Theory]
    [InlineData(LogLevel.Info, "INFO", Brisle.Platform.Engine.LogType.Log)]
    [InlineData(LogLevel.Trace, "TRACE", Brisle.Platform.Engine.LogType.Log)]
    [InlineData(LogLevel.Warn, "WARN", Brisle.Platform.Engine.LogType.Warning)]
    [InlineData(LogLevel.Error, "ERROR", Brisle.Platform.Engine.LogType.Error)]
    public void LinesGoToTheEngineChannelOfTheirLevel(LogLevel level, string indicator, Brisle.Platform.Engine.LogType channel)
    {
        string dir = Path.Combine(Path.GetTempPath(), "brisle-console-" + Guid.NewGuid().ToString("N"));
        var host = new Brisle.Platform.Engine.HostContext(dir, new Brisle.Platform.Engine.ManualClock());
        var lines = new List<(string Message, Brisle.Platform.Engine.LogType Type)>();
        // Subscribed before the host is put to use, so no line is missed; the stack trace argument
        // is ignored.
        host.Log.MessageLogged += (message, _, type) => lines.Add((message, type));
        var time = new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc).AddTicks(1234567);
        string stamp = time.ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss.fffffffzzz");
        try
        {
            // The appender is not handed the host, so it finds the log through the current one;
            // disposing the scope ends that.
            using (Brisle.Platform.Engine.Host.Use(host))
            {
                new ConsoleAppender().WriteMessage(level, "Game.Board", "dealt", null, null, time);
                new ConsoleAppender().WriteMessage(level, "Game.Board", "failed", new InvalidOperationException("x"), null, time);
            }
            Assert.Equal(3, lines.Count);
            Assert.Equal((stamp + " [Game.Board] " + indicator + ": dealt", channel), lines[0]);
            Assert.Equal((stamp + " [Game.Board] " + indicator + ": failed - with exception:", channel), lines[1]);
            // The exception follows on the Exception channel whatever the message's level, while
            // the message line itself stays on the channel of its level.
            Assert.Equal(Brisle.Platform.Engine.LogType.Exception, lines[2].Type);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
