namespace Welkor.Core.Tasks;

/// <summary>A job of a batch about to run, which a handler of the batch event may cancel.</summary>
public class CancelableJob<TJob>
{
    public CancelableJob(TJob job)
    {
        Job = job;
    }

    public TJob Job { get; }

    public bool IsCanceled { get; set; }

    public string? CancelReason { get; set; }
}
