/*
 * Turns a log call into one console line and picks the console channel by level. Lines at levels
 * other than Warn and Error go to the ordinary channel, and an exception follows as its own entry.
 */
using System.Diagnostics;
using Brisle.Platform.Engine;

namespace Welkor.Core.WLogger;

/// <summary>Writes lines to the engine console, warnings and errors to their own channels.</summary>
public class ConsoleAppender : AppenderBase
{
    private static readonly Dictionary<LogLevel, string> levelIndicators = new()
    {
        [LogLevel.Trace] = "TRACE",
        [LogLevel.Debug] = "DEBUG",
        [LogLevel.Info] = "INFO",
        [LogLevel.Warn] = "WARN",
        [LogLevel.Error] = "ERROR",
    };

    public override void WriteMessage(LogLevel level, string name, string message, Exception? exception, StackTrace? stackTrace, DateTime timeOccurred)
    {
        string format = exception == null
            ? "{0:yyyy-MM-dd HH:mm:ss.fffffffzzz} [{1}] {2}: {3}"
            : "{0:yyyy-MM-dd HH:mm:ss.fffffffzzz} [{1}] {2}: {3} - with exception:";
        // A value outside the table falls back to its enum text, so (LogLevel)7 prints as "7"
        // instead of throwing.
        string indicator = levelIndicators.TryGetValue(level, out string? text) ? text : level.ToString();
        // The message is passed as a value, not as part of the format, so braces in it are printed
        // as they stand. Logger "Net" with "slow" at Warn ends in "[Net] WARN: slow".
        string line = string.Format(format, timeOccurred.ToLocalTime(), name, indicator, message);

        AppLog log = Host.Current.Log;
        switch (level)
        {
            case LogLevel.Warn: log.Warning(line); break;
            case LogLevel.Error: log.Error(line); break;
            default: log.Log(line); break;
        }
        // Comes after the line, whose text ends in "with exception:" and so announces this entry.
        if (exception != null) log.Exception(exception);
    }
}
