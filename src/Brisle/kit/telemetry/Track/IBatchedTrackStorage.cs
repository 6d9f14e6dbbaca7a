using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Track;

/// <summary>A queue of track calls that survives restarts; every call it loads back is raised as <see cref="OnTrackCallsLoaded"/>.</summary>
public interface IBatchedTrackStorage : IBatchedJobStorage<TrackCallBase?>
{
    event EventHandler<TrackCallEventArgs>? OnTrackCallsLoaded;
}
