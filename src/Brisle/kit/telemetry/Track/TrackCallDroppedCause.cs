/*
 * States why a call was dropped; TrackCallDroppedEventArgs carries it together with the call.
 */
namespace Welkor.Wdk.Services.Track;

public enum TrackCallDroppedCause
{
    QueueSizeExceeded = 0,
    MaxRetriesReached = 1,
    Canceled = 2,
    CallsSentMaxFloodControl = 3,
    CallsQueuedMaxFloodControl = 4,
    BatchesSentMaxFloodControl = 5,
    ServiceDisposed = 6,
    PreconditionFailed = 7,
}
