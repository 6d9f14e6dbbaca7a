/*
 * Tells drop handlers why a job was discarded, using fixed values.
 */
namespace Welkor.Core.Tasks;

public enum JobDroppedCause
{
    QueueSizeExceeded = 0,
    MaxRetriesReached = 1,
    Canceled = 2,
}
