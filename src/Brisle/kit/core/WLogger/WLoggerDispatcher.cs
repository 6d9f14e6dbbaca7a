using System.Diagnostics;

namespace Welkor.Core.WLogger;

/// <summary>Where formatted lines would queue for the main thread; in this system it keeps nothing.</summary>
public class WLoggerDispatcher
{
    public void AddLogMessage(Logger logger, LogLevel level, string name, string message, Exception? exception, StackTrace? stackTrace, DateTime timeOccurred)
    {
    }

    public void ProcessLoggedMessages()
    {
    }
}
