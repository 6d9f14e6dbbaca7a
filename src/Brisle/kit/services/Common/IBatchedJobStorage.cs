namespace Welkor.Wdk.Services.Common;

/// <summary>
/// Keeps the jobs a batcher has accepted but not yet delivered, so that they survive a restart. The owner
/// subscribes to <see cref="OnJobLoaded"/>, calls <see cref="Init"/> once, stores every accepted job, starts a
/// batch when it takes one for delivery and ends it with the id it got once that batch is finished.
/// </summary>
public interface IBatchedJobStorage<TJob> : IDisposable
{
    event EventHandler<JobEventArgs<TJob>>? OnJobLoaded;

    bool IsDisposed { get; }

    void Init();

    void Store(TJob job);

    /// <summary>The id of the batch that was current; jobs stored from now on belong to the next one.</summary>
    int BeginBatch();

    void EndBatch(int batchId);
}
