/*
 * Gives a type a static way to its logger: Instance holds the Logger that LoggerFactory keeps for
 * T, while the static level operations repeat the overloads of Logger with empty bodies. Those
 * operations do not go through Instance, so code that needs the masks or DoLog has to use Instance
 * itself.
 */
namespace Welkor.Core.WLogger;

/// <summary>The logger of type <typeparamref name="T"/>, fetched once, with static level operations that write nothing.</summary>
public static class Log<T>
{
    /// <summary>
    /// The runtime keeps separate static state for each closed type, so the factory is asked once
    /// per T and later reads skip its dictionary. The object is the one ForType(typeof(T)) returns,
    /// so masks configured through either are seen by both.
    /// </summary>
    public static Logger Instance { get; } = LoggerFactory.Instance.ForType(typeof(T));

    /// <summary>
    /// The body is empty, but the language still evaluates the arguments first: an interpolated
    /// string or a method call passed here keeps its cost and its side effects.
    /// </summary>
    public static void Trace(string message) { }
    public static void Trace(string message, object? arg1) { }
    public static void Trace(string message, object? arg1, object? arg2) { }
    public static void Trace(string message, object? arg1, object? arg2, object? arg3) { }
    /// <summary>
    /// The separate name keeps the params form from competing with the fixed overloads. An
    /// object?[] passed here becomes args itself, not a single element of it.
    /// </summary>
    public static void TraceParams(string message, params object?[] args) { }
    /// <summary>
    /// A lone Exception after the message binds here and not to arg1, because the more specific
    /// type wins; a literal null does too. In Trace("{0} {1}", ex, 5) the exception is an ordinary
    /// value, arg1.
    /// </summary>
    public static void Trace(string message, Exception? exception) { }
    /// <summary>
    /// With the exception in front, the values after the message remain free for placeholders.
    /// </summary>
    public static void Trace(Exception? exception, string message) { }
    public static void Trace(Exception? exception, string message, object? arg1) { }
    public static void Trace(Exception? exception, string message, object? arg1, object? arg2) { }
    public static void Trace(Exception? exception, string message, object? arg1, object? arg2, object? arg3) { }
    public static void TraceParams(Exception? exception, string message, params object?[] args) { }

    /// <summary>
    /// Has the same overload shapes as Trace; keep the groups alike, so that a call can change
    /// level by its method name alone.
    /// </summary>
    public static void Debug(string message) { }
    public static void Debug(string message, object? arg1) { }
    public static void Debug(string message, object? arg1, object? arg2) { }
    public static void Debug(string message, object? arg1, object? arg2, object? arg3) { }
    public static void DebugParams(string message, params object?[] args) { }
    public static void Debug(string message, Exception? exception) { }
    public static void Debug(Exception? exception, string message) { }
    public static void Debug(Exception? exception, string message, object? arg1) { }
    public static void Debug(Exception? exception, string message, object? arg1, object? arg2) { }
    public static void Debug(Exception? exception, string message, object? arg1, object? arg2, object? arg3) { }
    public static void DebugParams(Exception? exception, string message, params object?[] args) { }

    public static void Info(string message) { }
    /// <summary>
    /// A value type is converted to object for arg1, so Info("{0}", 5) boxes the 5 at the call.
    /// </summary>
    public static void Info(string message, object? arg1) { }
    public static void Info(string message, object? arg1, object? arg2) { }
    public static void Info(string message, object? arg1, object? arg2, object? arg3) { }
    public static void InfoParams(string message, params object?[] args) { }
    public static void Info(string message, Exception? exception) { }
    public static void Info(Exception? exception, string message) { }
    public static void Info(Exception? exception, string message, object? arg1) { }
    public static void Info(Exception? exception, string message, object? arg1, object? arg2) { }
    public static void Info(Exception? exception, string message, object? arg1, object? arg2, object? arg3) { }
    public static void InfoParams(Exception? exception, string message, params object?[] args) { }

    public static void Warn(string message) { }
    public static void Warn(string message, object? arg1) { }
    public static void Warn(string message, object? arg1, object? arg2) { }
    public static void Warn(string message, object? arg1, object? arg2, object? arg3) { }
    public static void WarnParams(string message, params object?[] args) { }
    public static void Warn(string message, Exception? exception) { }
    public static void Warn(Exception? exception, string message) { }
    public static void Warn(Exception? exception, string message, object? arg1) { }
    public static void Warn(Exception? exception, string message, object? arg1, object? arg2) { }
    public static void Warn(Exception? exception, string message, object? arg1, object? arg2, object? arg3) { }
    public static void WarnParams(Exception? exception, string message, params object?[] args) { }

    /// <summary>
    /// Writes nothing even at the highest level, so a failure that must be seen has to be reported
    /// by other means.
    /// </summary>
    public static void Error(string message) { }
    public static void Error(string message, object? arg1) { }
    public static void Error(string message, object? arg1, object? arg2) { }
    public static void Error(string message, object? arg1, object? arg2, object? arg3) { }
    public static void ErrorParams(string message, params object?[] args) { }
    public static void Error(string message, Exception? exception) { }
    public static void Error(Exception? exception, string message) { }
    public static void Error(Exception? exception, string message, object? arg1) { }
    public static void Error(Exception? exception, string message, object? arg1, object? arg2) { }
    public static void Error(Exception? exception, string message, object? arg1, object? arg2, object? arg3) { }
    public static void ErrorParams(Exception? exception, string message, params object?[] args) { }

    // No Log(level, ...) here: a member may not share the name of its class; LogOnce takes a level.

    public static void LogOnce(LogLevel level, string message) { }
}
