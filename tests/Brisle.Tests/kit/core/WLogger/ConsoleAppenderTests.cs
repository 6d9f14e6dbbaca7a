/*
 * Checks the text ConsoleAppender writes and the engine log channel each level goes to. A
 * temporary host is made current while two messages are written, one plain and one with an
 * exception, and its log event collects what arrives. The directory is deleted at the end.
 */
using Welkor.Core.WLogger;

namespace Brisle.Tests.Kit.Core.WLogger;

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
        // 1,234,567 ticks are 0.1234567 seconds, which fills all seven fraction digits of the
        // stamp.
        host.Log.MessageLogged += (message, _, type) => lines.Add((message, type));
        var time = new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc).AddTicks(1234567);
        // The time goes in as UTC but is printed as local time with its offset, so the expected
        // text is computed on the running machine.
        string stamp = time.ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss.fffffffzzz");
        try
        {
            using (Brisle.Platform.Engine.Host.Use(host))
            {
                new ConsoleAppender().WriteMessage(level, "Game.Board", "dealt", null, null, time);
                new ConsoleAppender().WriteMessage(level, "Game.Board", "failed", new InvalidOperationException("x"), null, time);
            }
            // The message with an exception produces two entries, its own line and then the
            // exception.
            Assert.Equal(3, lines.Count);
            Assert.Equal((stamp + " [Game.Board] " + indicator + ": dealt", channel), lines[0]);
            Assert.Equal((stamp + " [Game.Board] " + indicator + ": failed - with exception:", channel), lines[1]);
            Assert.Equal(Brisle.Platform.Engine.LogType.Exception, lines[2].Type);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
