/*
 * Checks the text form of a log message and the numbers behind the log levels.
 */
using Brisle.Utilities.Logging;

namespace Brisle.Tests.game.framework.Logging;

public class LogMessageTests
{
    /// <summary>
    /// A null message gives the same line as an empty one, with the separator kept at the end.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Info, "started", "20260314 10:26:53.589 | I | started")]
    [InlineData(LogLevel.Warn, "slow", "20260314 10:26:53.589 | W | slow")]
    [InlineData(LogLevel.Error, "broke", "20260314 10:26:53.589 | E | broke")]
    [InlineData(LogLevel.Debug, "x", "20260314 10:26:53.589 | D | x")]
    [InlineData(LogLevel.Info, "", "20260314 10:26:53.589 | I | ")]
    [InlineData(LogLevel.Info, null, "20260314 10:26:53.589 | I | ")]
    public void TheTextFormIsDateLevelLetterAndMessage(LogLevel level, string? message, string expected) =>
        Assert.Equal(expected, new LogMessage(level, message, "20260314 10:26:53.589").ToString());

    /// <summary>
    /// Info has the highest number, above Error, so the numbers are no order of severity.
    /// </summary>
    [Fact]
    public void LevelsKeepTheirNumbers() =>
        Assert.Equal(new[] { 0, 1, 2, 3 }, new[] { LogLevel.Debug, LogLevel.Warn, LogLevel.Error, LogLevel.Info }.Select(l => (int)l));
}
