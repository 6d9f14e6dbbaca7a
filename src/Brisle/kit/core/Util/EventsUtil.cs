/*
 * Calls the subscribers of an event or action one at a time, in the order of the delegate's
 * invocation list, on the caller's thread. Each overload first checks the logger and the delegate,
 * then passes each subscriber to Guard, which contains its exceptions.
 */
using Welkor.Core.ErrorHandling;

namespace Welkor.Core.Util;

/// <summary>Raises events so that one failing subscriber neither stops the others nor reaches the raiser.</summary>
public static class EventsUtil
{
    public static void SafeInvoke(EventHandler? handler, WLogger.Logger? log, object? sender, EventArgs eventArgs)
    {
        // A null handler means nobody subscribed and is no error; when the logger check returns
        // false, no subscriber runs.
        if (!Preconditions.NotNull(log, "log") || handler == null) return;
        // Invoking the combined delegate directly would stop at the first exception. Split up, if
        // the second of three subscribers throws, the third still runs.
        foreach (Delegate subscriber in handler.GetInvocationList())
            Guard(() => ((EventHandler)subscriber)(sender, eventArgs));
    }

    public static void SafeInvoke<T>(EventHandler<T>? handler, WLogger.Logger? log, object? sender, T eventArgs)
    {
        if (!Preconditions.NotNull(log, "log") || handler == null) return;
        foreach (Delegate subscriber in handler.GetInvocationList())
            Guard(() => ((EventHandler<T>)subscriber)(sender, eventArgs));
    }

    public static void SafeInvoke(Action? action, WLogger.Logger? log)
    {
        if (!Preconditions.NotNull(log, "log") || action == null) return;
        foreach (Delegate subscriber in action.GetInvocationList())
            Guard((Action)subscriber);
    }

    public static void SafeInvoke<T>(Action<T>? action, WLogger.Logger? log, T arg)
    {
        if (!Preconditions.NotNull(log, "log") || action == null) return;
        foreach (Delegate subscriber in action.GetInvocationList())
            Guard(() => ((Action<T>)subscriber)(arg));
    }

    private static void Guard(Action call)
    {
        try
        {
            call();
        }
        catch (Exception)
        {
            // Dropped on purpose: a subscriber's failure is its own.
        }
    }
}
