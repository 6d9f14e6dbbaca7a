namespace Welkor.Metrics.Analytics.Adapters;

/// <summary>Kept for callers that name it; nothing derives from it.</summary>
public abstract class TrackSoxServiceBase
{
}
