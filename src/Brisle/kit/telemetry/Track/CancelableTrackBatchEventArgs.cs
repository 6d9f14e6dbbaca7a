using Welkor.Core.Tasks;

namespace Welkor.Wdk.Services.Track;

/// <summary>A batch about to be sent; a listener may cancel some of its calls.</summary>
public class CancelableTrackBatchEventArgs(IReadOnlyList<CancelableJob<TrackCallBase>> trackCalls, bool isHighPriority) : EventArgs
{
    public IReadOnlyList<CancelableJob<TrackCallBase>> TrackCalls { get; } = trackCalls;

    public bool IsHighPriority { get; } = isHighPriority;
}
