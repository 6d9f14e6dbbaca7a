/*
 * Passes handlers the caller's own list, so cancel marks reach the raiser.
 */
namespace Welkor.Core.Tasks;

public class JobBatchEventArgs<TJob> : EventArgs
{
    public JobBatchEventArgs(List<CancelableJob<TJob>> jobs)
    {
        Jobs = jobs;
    }

    public List<CancelableJob<TJob>> Jobs { get; }
}
