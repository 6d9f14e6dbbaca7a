/*
 * Lists the causes a dropped log entry can be reported with, explicitly numbered.
 */
namespace Welkor.Wdk.Services.Log;

public enum LogEntryDroppedCause
{
    QueueSizeExceeded = 0,
    MaxRetriesReached = 1,
    Canceled = 2,
    CallsSentMaxFloodControl = 3,
    CallsQueuedMaxFloodControl = 4,
    BatchesSentMaxFloodControl = 5,
    ServiceDisposed = 6,
}
