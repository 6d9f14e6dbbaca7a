using BenchmarkDotNet.Attributes;
using Welkor.Core.Util;
using Welkor.Metrics.Analytics;

namespace Brisle.Bench.Telemetry;

/// <summary>
/// The per-call cost of the analytics measurements a game may make every frame or around every load. Targets:
/// a frame time on an existing key under 500 ns median with no allocation; a recorded event's begin and end under
/// 1 µs; fifty keys' samples and their statistics send under 1 ms.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsTelemetryBench
{
    private const int SendKeys = 50;
    private readonly string[] keyNames = Enumerable.Range(0, SendKeys).Select(i => "event" + i).ToArray();
    private AnalyticsPackage package = null!;
    private AnalyticsService service = null!;
    private AnalyticsTelemetry telemetry = null!;

    [GlobalSetup]
    public void Setup()
    {
        var settings = new AnalyticsSettings.Builder("1234", "1.0.0").Build()!;
        package = new AnalyticsPackage(settings, new AnalyticsLifecycleBench.AcceptingFacade(), new InMemoryPreferences());
        service = package.AnalyticsService!;
        service.OnAppStarted();
        telemetry = package.AnalyticsTelemetry!;
        service.DoTrackFrameTime(GamePhase.InGame, "board", 16.0);
        foreach (string name in keyNames) telemetry.OnRecordedEvent(name, TimeSpan.FromMilliseconds(5));
    }

    [GlobalCleanup]
    public void Cleanup() => package.Dispose();

    [Benchmark]
    public bool FrameTimeOnAnExistingKey() => service.DoTrackFrameTime(GamePhase.InGame, "board", 16.0);

    [Benchmark]
    public bool RecordedEventBeginAndEnd() =>
        telemetry.BeginRecordedEvent("load", out RecordedEventId id) && telemetry.EndRecordedEvent(id);

    [Benchmark]
    public void FiftyKeysSampledAndSent()
    {
        foreach (string name in keyNames) telemetry.OnRecordedEvent(name, TimeSpan.FromMilliseconds(5));
        telemetry.SendRecordedEventStatistics();
    }
}
