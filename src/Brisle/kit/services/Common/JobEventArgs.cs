/*
 * Carries one reloaded job from a storage to its OnJobLoaded subscribers.
 */
namespace Welkor.Wdk.Services.Common;

public class JobEventArgs<TJob> : EventArgs
{
    public JobEventArgs(TJob job)
    {
        Job = job;
    }

    public TJob Job { get; }
}
