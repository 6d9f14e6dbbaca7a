/*
 * Tells handlers which call was dropped, its priority flag and the cause; CancelReason may be null
 * whatever the cause.
 */
namespace Welkor.Wdk.Services.Track;

public class TrackCallDroppedEventArgs(TrackCallBase droppedCall, bool isHighPriority, TrackCallDroppedCause cause, string? cancelReason) : EventArgs
{
    public TrackCallBase DroppedCall { get; } = droppedCall;

    public bool IsHighPriority { get; } = isHighPriority;

    public TrackCallDroppedCause Cause { get; } = cause;

    public string? CancelReason { get; } = cancelReason;
}
