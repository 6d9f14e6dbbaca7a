/*
 * Follows the load clock of AnalyticsService, which measures the time the player waits before a
 * phase becomes interactive. Tests move a manual clock between lifecycle calls and read the result
 * from the "performance" counts of the recording facade. A load runs from the app start, a resume
 * or a stopped phase until OnStartInteractive, which sends the time and clears the clock. Each
 * load carries its kind, and pauses must not add to it.
 */
using Welkor.Core.ErrorHandling;
using Welkor.Metrics.Analytics;
using Welkor.Metrics.Analytics.Adapters;

namespace Brisle.Tests.Kit.Telemetry.Analytics;

/// <summary>Interactive phases and the load clock through start, pause, resume and phase changes.</summary>
[Collection("KitStatics")]
public sealed class AnalyticsInteractiveTests : IDisposable
{
    private readonly AnalyticsRuns runs = new();
    private readonly List<string> failures = new();

    public AnalyticsInteractiveTests() => Preconditions.EnablePreconditionFailCallback(failures.Add);

    public void Dispose()
    {
        Preconditions.DisablePreconditionFailCallback();
        runs.Dispose();
    }

    /// <summary>
    /// Unlike the bare start of AnalyticsRuns, this also ties the shared time to the manual clock.
    /// It has to follow the start, which creates the package and its shared state.
    /// </summary>
    private AnalyticsService Start()
    {
        AnalyticsService service = runs.Start();
        runs.Package.SharedState!.UtcNowFunction = () => runs.Clock.UtcNow;
        return service;
    }

    /// <summary>
    /// Evaluated on each read against the current run's facade, so it shows the loads sent up to
    /// that moment.
    /// </summary>
    private IEnumerable<FacadeCall> LoadTimes => runs.Track.Counts("performance");

    /// <summary>
    /// The name is the kind of load: cold_boot, after_resume or phase_transition.
    /// </summary>
    private static Taxonomy LoadTaxonomy(string name) =>
        new(default, "load_time", "load_screen", "total_time", name, AnalyticsRuns.AppVersion);

    /// <summary>
    /// The configured cold start is added before rounding: 2 + 0.5 = 2.5 sends 2, and 3 + 0.4 = 3.4
    /// sends 3. Halves go to the even neighbour, so 2.5 gives 2 but 3.5 gives 4.
    /// </summary>
    [Theory]
    [InlineData(0, 2.5, 2)]
    [InlineData(0, 3.5, 4)]
    [InlineData(0, 2.6, 3)]
    [InlineData(2, 0.5, 2)]
    [InlineData(3, 0.4, 3)]
    public void TheColdBootLoadTimeCountsTheColdStartAndRoundsHalvesToEven(int coldStartSeconds, double loading, long sent)
    {
        // Must be set before Start, which applies it while building the settings.
        runs.Configure = b => b.ColdStartLoadTime = coldStartSeconds;
        AnalyticsService service = Start();
        runs.Clock.Advance(loading);
        Assert.True(service.OnStartInteractive("menu"));
        Assert.Equal([new FacadeCall("LogCount", "performance", sent, LoadTaxonomy("cold_boot"), "menu", null)], LoadTimes);
        // Once sent, the load is over: no kind, and -1 rather than 0, because 0 is the value of a
        // load that has just begun.
        Assert.Equal((AnalyticsService.LoadType.None, -1.0), (service.CurrentLoadType, service.LoadTimeAccumulatedInSeconds));
    }

    /// <summary>
    /// 2 seconds before the pause and 1 after the resume make 3; the 100 in between don't count.
    /// The resume continues the cold boot instead of turning it into a load of its own.
    /// </summary>
    [Fact]
    public void APauseDuringALoadLeavesTheTimeInTheBackgroundOut()
    {
        AnalyticsService service = Start();
        runs.Clock.Advance(2);
        Assert.True(service.OnAppPaused());
        runs.Clock.Advance(100);
        Assert.True(service.OnAppResumed());
        Assert.Equal(AnalyticsService.LoadType.ColdBoot, service.CurrentLoadType);
        runs.Clock.Advance(1);
        Assert.True(service.OnStartInteractive());
        Assert.Equal(3, Assert.Single(LoadTimes).Value);
    }

    [Fact]
    public void AResumeWithoutALoadStartsOneAndMayStartInteractiveAgain()
    {
        AnalyticsService service = Start();
        Assert.True(service.OnStartInteractive("board"));
        // A repeated start answers false but is not reported as a failed precondition, as the next
        // line checks.
        Assert.False(service.OnStartInteractive("board"));
        Assert.Empty(failures);

        Assert.True(service.OnAppPaused());
        runs.Clock.Advance(30);
        Assert.True(service.OnAppResumed());
        Assert.Equal((AnalyticsService.LoadType.AfterResume, 0.0), (service.CurrentLoadType, service.LoadTimeAccumulatedInSeconds));
        runs.Clock.Advance(1.5);
        // Still interactive, but the last state is the resume.
        Assert.True(service.OnStartInteractive("board"));
        // The first start came with no time passed and sends 0; the 1.5 seconds after the resume
        // round to 2.
        Assert.Equal([0L, 2], LoadTimes.Select(c => c.Value));
        Assert.Equal(LoadTaxonomy("after_resume"), LoadTimes.Last().Taxonomy);
        Assert.False(service.OnStartInteractive("board"));
    }

    /// <summary>
    /// Measures the gap between two interactive phases. The 10 seconds spent playing belong to no
    /// load.
    /// </summary>
    [Fact]
    public void StoppingInteractiveTimesThePhaseTransitionUntilTheNextStart()
    {
        AnalyticsService service = Start();
        var hooks = new HookRecorder(runs.Package.AnalyticsHooks!);
        Assert.True(service.OnStartInteractive(null));
        Assert.Equal("", hooks.Last<StartInteractiveEventArgs>().UserData);
        runs.Clock.Advance(10);
        Assert.True(service.OnStopInteractive());
        Assert.Equal((AnalyticsService.GameState.StoppedInteractive, false), (service.LastState, service.IsAppInteractive));
        Assert.False(service.OnStopInteractive());
        Assert.Contains(failures, f => f.EndsWith("OnStopInteractive() has been called, but OnStartInteractive() was not called.",
            StringComparison.Ordinal));

        // A pause in the transition adds the time so far; the resume restarts the clock without changing the kind.
        runs.Clock.Advance(4);
        Assert.True(service.OnAppPaused());
        runs.Clock.Advance(50);
        Assert.True(service.OnAppResumed());
        runs.Clock.Advance(2);
        Assert.True(service.OnStartInteractive("level-2"));
        // 4 seconds before the pause plus 2 after the resume; the 50 in the background are left
        // out.
        Assert.Equal(new FacadeCall("LogCount", "performance", 6, LoadTaxonomy("phase_transition"), "level-2", null), LoadTimes.Last());
        // The refused second stop is absent, so a refusal raises no hook.
        Assert.Equal(["StartInteractive", "StopInteractive", "AppPaused", "AppResumed", "StartInteractive"], hooks.Names);
        Assert.Equal("level-2", runs.Package.SharedState!.CurrentUserData);
    }

    /// <summary>
    /// The second start comes 5 seconds later and must not move the stored active time, which stays
    /// at the first one.
    /// </summary>
    [Fact]
    public void TheFirstInteractiveMomentIsTheSessionsActiveTimeAndTheVisitReportsAnActivePlayer()
    {
        AnalyticsService service = Start();
        // Computed before the clock moves, so it names the instant the first start will happen.
        DateTime firstInteractive = runs.Clock.UtcNow.AddSeconds(10);
        runs.Clock.Advance(10);
        Assert.True(service.OnStartInteractive());
        Assert.Equal(1, runs.Track.Calls.Single(c => c.Operation == "LogVisit").Value);
        Assert.True(service.OnStopInteractive());
        runs.Clock.Advance(5);
        Assert.True(service.OnStartInteractive());
        Assert.True(service.OnAppPaused());
        Assert.Equal(AnalyticsService.DateTimeToTimestampUtc(firstInteractive), runs.StoredInt("previous_active_utc_timestamp"));
        Assert.Equal(4, runs.Track.AppLoadIdRefreshes);
    }

    /// <summary>
    /// A log service takes the load time over: the metric keeps 2.5 where the facade would get a
    /// rounded 2, and no "performance" count is sent. The phase text joins the shared game phase
    /// and the user data with a dash.
    /// </summary>
    [Fact]
    public void WithALogServiceTheLoadTimeIsAMetricOfExactSeconds()
    {
        AnalyticsService service = Start();
        var log = new RecordingAnalyticsLog();
        service.LogServiceWrapper = log;
        runs.Package.SharedState!.CurrentGamePhase = GamePhase.InAppStartLoading;
        runs.Clock.Advance(2.5);
        Assert.True(service.OnStartInteractive("menu"));
        LogLoadTimeBuilder metric = Assert.IsType<LogLoadTimeBuilder>(Assert.Single(log.Calls));
        Assert.Equal(("cold_boot", 2.5, "InAppStartLoading-menu", AnalyticsRuns.AppVersion, service.SessionId),
            (metric.Category, Math.Round(metric.LoadTime, 6), metric.GamePhase, metric.AppVersion, metric.SessionId));
        Assert.Empty(LoadTimes);
    }
}
