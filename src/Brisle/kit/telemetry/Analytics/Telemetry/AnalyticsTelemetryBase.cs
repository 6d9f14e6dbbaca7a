namespace Welkor.Metrics.Analytics;

/// <summary>Measures named events and counts how named code flows end.</summary>
public abstract class AnalyticsTelemetryBase : IDisposable
{
    public abstract bool IsActive { get; }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected abstract void Dispose(bool disposing);
}
