using Welkor.Metrics.Analytics.Adapters;

namespace Brisle.Tests.Kit.Telemetry.Analytics;

/// <summary>A log facade that records its calls in order: "start", "end", or the performance metric's builder.</summary>
internal sealed class RecordingAnalyticsLog : LogServiceBase
{
    public readonly List<object> Calls = new();

    public IEnumerable<LogPerformanceBuilder> Metrics => Calls.OfType<LogPerformanceBuilder>();

    public override void LogPerformance(LogPerformanceBuilder builder) => Calls.Add(builder);

    public override void LogLoadTime(LogLoadTimeBuilder builder) => Calls.Add(builder);

    public override void LogCrash(LogCrashBuilder builder) => Calls.Add(builder);

    public override void StartBatch() => Calls.Add("start");

    public override void EndBatch() => Calls.Add("end");
}
