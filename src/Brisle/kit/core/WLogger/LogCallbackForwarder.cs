/*
 * Pairs a logger with a switch for recursion checks, and recognises the logging framework by names
 * in a stack trace's text. The constructors chain to the first one; the parameterless one turns
 * the check on and names the logger after this type.
 */
using Brisle.Platform.Engine;

namespace Welkor.Core.WLogger;

/// <summary>Receives engine console lines; refuses those that come from the logging framework itself.</summary>
public class LogCallbackForwarder
{
    private readonly Logger logger;
    private readonly bool preventRecursion;

    public LogCallbackForwarder(Logger logger, bool preventRecursion)
    {
        this.logger = logger;
        this.preventRecursion = preventRecursion;
    }

    public LogCallbackForwarder(string logName, bool preventRecursion) : this(new Logger(logName), preventRecursion)
    {
    }

    public LogCallbackForwarder() : this(new Logger(typeof(LogCallbackForwarder)), true)
    {
    }

    public Logger Logger => logger;

    public void Handler(string condition, string stackTrace, LogType type)
    {
        if (preventRecursion && ContainsRecursion(stackTrace)) return;
    }

    /// <summary>
    /// A case-sensitive substring test: any frame in a namespace containing "WLogger" matches, so
    /// renaming the namespace or these classes means changing the strings. A null or empty trace
    /// counts as no recursion.
    /// </summary>
    public bool ContainsRecursion(string? stackTrace) =>
        stackTrace != null &&
        (stackTrace.Contains("ConsoleAppender") || stackTrace.Contains("WLogger") || stackTrace.Contains("LogCallbackForwarder"));
}
