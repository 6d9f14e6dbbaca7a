/*
 * Checks when the analytics telemetry is active and how recorded events and code flows age,
 * driving it through the analytics service on a clock moved by hand. Each test starts the service
 * through the AnalyticsRuns fixture, advances the clock, then reads telemetry state or what the
 * hooks raised. Timing tests go through StartWithClocks, because ages follow the test clock only
 * once both time functions are replaced.
 */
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
        // Leaves out the started call, so the telemetry exists but refuses heartbeats until
        // OnAppStarted runs below.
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
        // The service outlives its telemetry: its own heartbeat still succeeds after the telemetry
        // is disposed.
        Assert.True(runs.Service.OnHeartBeat());
    }

    private AnalyticsService StartWithClocks()
    {
        AnalyticsService service = runs.Start();
        // Two time sources are replaced, wall-clock time here and elapsed time below, and both
        // follow the same fixture clock. This comes after Start because both objects are taken
        // from the started package.
        runs.Package.SharedState!.UtcNowFunction = () => runs.Clock.UtcNow;
        runs.Package.AnalyticsTelemetry!.ElapsedTimeFunction = () => TimeSpan.FromSeconds(runs.Clock.RealSeconds);
        return service;
    }

    [Fact]
    public void ASecondTelemetryHeartbeatWithinThePeriodDoesNothing()
    {
        AnalyticsService service = StartWithClocks();
        var discarded = new List<string?>();
        runs.Package.AnalyticsHooks!.DiscardedRecordedEvent += (_, e) => discarded.Add(e.EventName);
        Assert.True(service.BeginRecordedEvent("load", out _));
        // At 299.6 s the event is just under the 300 s limit, so this heartbeat walks the events
        // and discards nothing.
        runs.Clock.Advance(299.6);
        Assert.True(service.OnHeartBeat());
        // Now old enough to be discarded, but only 0.6 s after the last walk.
        runs.Clock.Advance(0.6);
        Assert.True(service.OnHeartBeat());
        Assert.Empty(discarded);
        // The event is now 300.6 s old and the last walk a full 1.0 s ago, so the next heartbeat
        // walks again.
        runs.Clock.Advance(0.4);
        Assert.True(service.OnHeartBeat());
        Assert.Equal(["load"], discarded);
    }

    [Fact]
    public void TheServicesPauseAndResumeLeaveTheBackgroundOutOfEventsAndFlowsTimeOutAtItsHeartbeat()
    {
        AnalyticsService service = StartWithClocks();
        AnalyticsTelemetry telemetry = runs.Package.AnalyticsTelemetry!;
        var ended = new List<(string? Name, TimeSpan Duration, bool Discarded)>();
        var missing = new List<string?>();
        runs.Package.AnalyticsHooks!.RecordedEvent += (_, e) => ended.Add((e.EventName, e.Duration, e.Discarded));
        runs.Package.AnalyticsHooks.DiscardedRecordedEvent += (_, e) => ended.Add((e.EventName, e.Duration, e.Discarded));
        runs.Package.AnalyticsHooks.MissingCodeFlow += (_, e) => missing.Add(e.CodeFlowName);
        Assert.True(service.BeginRecordedEvent("kept", "x", out RecordedEventId kept));
        Assert.True(service.BeginRecordedEvent("dropped", out _));
        Assert.True(telemetry.BeginCodeFlow("sync", null, out _));
        runs.Clock.Advance(100);
        Assert.True(service.OnAppPaused());
        runs.Clock.Advance(600);
        Assert.True(service.OnAppResumed());
        // The flow's five minutes count the background; the events' do not (100 s so far).
        Assert.Equal(["sync"], missing);
        Assert.Empty(ended);

        // The kept event has 100 s before the pause and 150 s after the resume; skipping the 600 s
        // in the background gives the 250 s below.
        runs.Clock.Advance(150);
        Assert.True(service.EndRecordedEvent(kept));
        Assert.Equal(("kept", TimeSpan.FromSeconds(250), false), ended.Single());
        runs.Clock.Advance(49);
        Assert.True(service.OnHeartBeat());
        Assert.Single(ended);
        // Brings the dropped event from 100 + 150 + 49 = 299 s to 300 s, where it is discarded
        // with a zero duration.
        runs.Clock.Advance(1);
        Assert.True(service.OnHeartBeat());
        Assert.Equal(("dropped", TimeSpan.Zero, true), ended[1]);
        Assert.Equal(["sync"], missing);
        Assert.False(service.EndRecordedEvent(kept));
    }
}
