/*
 * Carries a dropped job with its cause; the reason may be null, and nothing here ties it to the
 * Canceled cause.
 */
namespace Welkor.Core.Tasks;

public class JobDroppedEventArgs<TJob> : EventArgs
{
    public JobDroppedEventArgs(TJob job, JobDroppedCause cause, string? cancelReason)
    {
        Job = job;
        Cause = cause;
        CancelReason = cancelReason;
    }

    public TJob Job { get; }

    public JobDroppedCause Cause { get; }

    public string? CancelReason { get; }
}
