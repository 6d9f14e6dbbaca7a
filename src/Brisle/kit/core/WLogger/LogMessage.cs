/*
 * Holds the data of one log line, with its stack trace kept either as text or as a StackTrace
 * object. The constructors chain to the first one, which takes text; the StackTrace overload
 * passes null text and then sets LogStackTrace.
 */
using System.Diagnostics;

namespace Welkor.Core.WLogger;

/// <summary>A line waiting in the dispatcher's queue.</summary>
public class LogMessage
{
    private readonly string? stackTraceText;

    public LogMessage(Logger? logger, LogLevel level, string name, string message, Exception? exception, string? stackTrace, DateTime timeOccurred)
    {
        Logger = logger;
        Level = level;
        Name = name;
        Message = message;
        Exception = exception;
        stackTraceText = stackTrace;
        TimeOccurred = timeOccurred;
    }

    /// <summary>
    /// Leaves Logger null. A literal null for stackTrace fits this overload and the StackTrace one
    /// equally, so such a call needs a cast or the overload without a trace.
    /// </summary>
    public LogMessage(LogLevel level, string name, string message, Exception? exception, string? stackTrace, DateTime timeOccurred)
        : this(null, level, name, message, exception, stackTrace, timeOccurred)
    {
    }

    public LogMessage(LogLevel level, string name, string message, Exception? exception, StackTrace? stackTrace, DateTime timeOccurred)
        : this(null, level, name, message, exception, (string?)null, timeOccurred)
    {
        LogStackTrace = stackTrace;
    }

    public LogMessage(LogLevel level, string name, string message, Exception? exception, DateTime timeOccurred)
        : this(null, level, name, message, exception, (string?)null, timeOccurred)
    {
    }

    public Logger? Logger { get; }
    public LogLevel Level { get; }
    public string Name { get; }
    public string Message { get; }
    public Exception? Exception { get; }
    public StackTrace? LogStackTrace { get; }
    public DateTime TimeOccurred { get; }

    /// <summary>
    /// Given text wins; otherwise the StackTrace is turned into text on each read, which puts that
    /// cost on the reader. Null when the line has neither.
    /// </summary>
    public string? LogStackTraceAsString => stackTraceText ?? LogStackTrace?.ToString();
}
