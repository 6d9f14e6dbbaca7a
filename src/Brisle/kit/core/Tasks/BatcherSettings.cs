/*
 * Holds plain mutable limits, stored as given with no range checks, so a later write is visible to
 * whoever holds the same instance.
 */
namespace Welkor.Core.Tasks;

/// <summary>The bounds of a <see cref="Batcher{TJob}"/>; shared with its owner, who may keep changing them.</summary>
public class BatcherSettings
{
    public BatcherSettings()
    {
    }

    public BatcherSettings(int maxQueuedJobs, int maxConcurrentBatches, int maxBatchSize, float interval, int maxRetries)
    {
        MaxQueuedJobs = maxQueuedJobs;
        MaxConcurrentBatches = maxConcurrentBatches;
        MaxBatchSize = maxBatchSize;
        Interval = interval;
        MaxRetries = maxRetries;
    }

    public int MaxQueuedJobs { get; set; }

    public int MaxConcurrentBatches { get; set; }

    public int MaxBatchSize { get; set; }

    public int MaxRetries { get; set; }

    public TimeSpan IntervalTimeSpan { get; set; }

    /// <summary>
    /// Seconds view over IntervalTimeSpan, so writing either one changes both. Setting 1.5 stores
    /// 15,000,000 ticks; NaN or an infinity stores zero.
    /// </summary>
    public float Interval
    {
        get => (float)IntervalTimeSpan.TotalSeconds;
        set => IntervalTimeSpan = KitTimers.FromSeconds(value);
    }
}
