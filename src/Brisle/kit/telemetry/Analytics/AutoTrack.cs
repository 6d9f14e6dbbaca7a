namespace Welkor.Metrics.Analytics;

/// <summary>Marks a started service; it carries no behaviour of its own.</summary>
public sealed class AutoTrack : IDisposable
{
    private AutoTrack()
    {
    }

    public static AutoTrack Create(AnalyticsServiceBase service) => new();

    public void Dispose()
    {
    }
}
