namespace Welkor.Metrics.Analytics;

/// <summary>The operations the analytics service drives: the start of processing, its heartbeat, pause and resume.</summary>
public abstract class DefaultAnalyticsTelemetryBase : AnalyticsTelemetryBase
{
    public abstract bool BeginProcessing();

    public abstract bool OnHeartBeat();

    public abstract bool OnAppResumed();

    public abstract bool OnAppPaused();
}
