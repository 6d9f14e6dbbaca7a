namespace Welkor.Metrics.Analytics.Adapters;

/// <summary>An attribution adapter that observes the analytics hooks and telemetry while bound.</summary>
public abstract class UserAcquisitionAdapterBase
{
    public virtual void Bind(AnalyticsHooksBase hooks, AnalyticsTelemetryBase telemetry)
    {
    }

    public virtual void Unbind(AnalyticsHooksBase hooks)
    {
    }
}
