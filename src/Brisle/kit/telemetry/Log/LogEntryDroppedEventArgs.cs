/*
 * Carries a dropped log entry, the cause and an optional cancel reason to event handlers; the
 * constructor sets them once.
 */
namespace Welkor.Wdk.Services.Log;

public class LogEntryDroppedEventArgs : EventArgs
{
    public LogEntryDroppedEventArgs(LogEntry droppedCall, LogEntryDroppedCause cause, string? cancelReason)
    {
        DroppedCall = droppedCall;
        Cause = cause;
        CancelReason = cancelReason;
    }

    public LogEntry DroppedCall { get; }

    public LogEntryDroppedCause Cause { get; }

    public string? CancelReason { get; }
}
