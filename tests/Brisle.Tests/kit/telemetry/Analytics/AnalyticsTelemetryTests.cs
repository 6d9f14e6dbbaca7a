using Welkor.Metrics.Analytics;

namespace Brisle.Tests.Kit.Telemetry.Analytics;

[Collection("KitStatics")]
public sealed class AnalyticsTelemetryTests : IDisposable
{
    private readonly AnalyticsRuns runs = new();

    public void Dispose() => runs.Dispose();

    [Fact]
    public void TheTelemetryWorksOnlyWhileTheServiceHasStartedAndUntilDisposed()
    {
        runs.Start(callStarted: false);
        AnalyticsTelemetry telemetry = runs.Package.AnalyticsTelemetry!;
        Assert.False(telemetry.IsActive);
        Assert.False(telemetry.OnHeartBeat());

        Assert.True(runs.Service.OnAppStarted());
        Assert.True(telemetry.IsActive);
        Assert.Equal((1.0f, 1.0f, runs.Clock.UtcNow),
            (telemetry.CurrentSentRecordedEventLimiter, telemetry.CurrentSentCodeFlowLimiter, telemetry.LastTimeSentRecordedEventUtc));
        Assert.True(telemetry.OnAppPaused());
        Assert.True(telemetry.OnAppResumed());
        Assert.True(telemetry.OnHeartBeat());

        telemetry.Dispose();
        Assert.False(telemetry.IsActive);
        Assert.False(telemetry.OnHeartBeat());
        Assert.True(runs.Service.OnHeartBeat());
    }
}
