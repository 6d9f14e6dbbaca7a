/*
 * Extends the tracking API with batch control and batch events, all of it abstract, so a subclass
 * supplies the queues and raises the events. OnBeforeSend hands out the calls as cancelable jobs,
 * which lets a listener drop single calls from a batch.
 */
namespace Welkor.Wdk.Services.Track;

/// <summary>The tracking API over two queues, normal and high priority, each sent in batches.</summary>
public abstract class BatchedTrackServiceBase : TrackServiceBase, IDisposable
{
    public abstract event EventHandler<CancelableTrackBatchEventArgs>? OnBeforeSend;
    public abstract event EventHandler<TrackCallDroppedEventArgs>? OnCallDropped;
    public abstract event EventHandler<TrackBatchEventArgs>? OnAfterSent;
    public abstract event EventHandler<TrackCallEventArgs>? OnTrackCallLoaded;
    public abstract event EventHandler<OnBatchFlushEventArgs>? OnBatchFlush;

    public abstract void SendImmediately();

    public abstract void PauseBatchers();

    public abstract void ResumeBatchers();

    public abstract void Dispose();
}
