/*
 * Hands event handlers a batch's calls together with the batch's priority flag.
 */
namespace Welkor.Wdk.Services.Track;

public class TrackBatchEventArgs(IReadOnlyList<TrackCallBase> trackCalls, bool isHighPriority) : EventArgs
{
    public IReadOnlyList<TrackCallBase> TrackCalls { get; } = trackCalls;

    public bool IsHighPriority { get; } = isHighPriority;
}
