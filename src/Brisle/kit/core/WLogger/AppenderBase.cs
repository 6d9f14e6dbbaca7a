/*
 * Gives appenders a default short form of WriteMessage that forwards to the full one, the only
 * member a derived class must supply.
 */
using System.Diagnostics;
using Welkor.Core.Util;

namespace Welkor.Core.WLogger;

public abstract class AppenderBase : IAppender
{
    /// <summary>
    /// Stamps the line with the kit's clock at the moment of this call, so an overridden clock
    /// shows in it, and passes no stack trace.
    /// </summary>
    public virtual void WriteMessage(LogLevel level, string name, string message, Exception? exception) =>
        WriteMessage(level, name, message, exception, null, TimeUtil.CurrentDateTime());

    public virtual bool UsesStackTrace => false;

    public virtual bool UsesStackTraceForLevel(LogLevel level) => false;

    public abstract void WriteMessage(LogLevel level, string name, string message, Exception? exception, StackTrace? stackTrace, DateTime timeOccurred);
}
