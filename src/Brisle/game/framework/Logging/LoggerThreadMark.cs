namespace Brisle.Utilities.Logging;

/// <summary>
/// Marks the threads that are running the logger's own work (a flush, or a piece of file work). A line
/// logged on such a thread, for instance the engine error raised when a write fails, is only buffered:
/// flushing there would wait for the very work that thread is doing. The mark is set by whichever
/// thread runs the work, since a flush asked for by one thread may run on another.
/// </summary>
internal static class LoggerThreadMark
{
    [ThreadStatic] private static int depth;

    public static bool IsSet => depth > 0;

    public static void Enter() => depth++;

    public static void Exit() => depth--;
}
