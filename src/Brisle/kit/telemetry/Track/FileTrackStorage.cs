/*
 * Sets up the generic file job queue for track calls, giving it the folder, the file name prefix
 * and a serializer that rebuilds calls through the given factory. Jobs the base class loads are
 * raised again as OnTrackCallsLoaded, with this storage as the sender.
 */
using Welkor.Core.Tasks;
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Track;

/// <summary>Track calls kept in the file queue <c>path/trackCalls/TrackCalls{id}.txt</c>, one <see cref="TrackJobSerializer"/> line per call.</summary>
public class FileTrackStorage : FileJobStorage<TrackCallBase?>, IBatchedTrackStorage
{
    public const string TrackJobPath = "trackCalls";
    public const string TrackFileNamePrefix = "TrackCalls";

    public FileTrackStorage(IThreadDispatcher mainThreadDispatcher, TrackCallFactoryBase trackCallFactory, string path, BatcherSettings batcherSettings)
        : base(mainThreadDispatcher, TrackJobPath, path, TrackFileNamePrefix, batcherSettings, new TrackJobSerializer(trackCallFactory))
    {
        OnJobLoaded += (_, e) =>
        {
            // The job type is nullable, so an entry loaded without a call is skipped and listeners
            // receive real calls only.
            if (e.Job != null) OnTrackCallsLoaded?.Invoke(this, new TrackCallEventArgs(e.Job));
        };
    }

    public event EventHandler<TrackCallEventArgs>? OnTrackCallsLoaded;
}
