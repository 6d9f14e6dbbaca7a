/*
 * Creates the analytics parts from one set of settings, tracking service and preferences, and
 * hands them out until disposal. The shared state and hooks are built first because telemetry and
 * the service take both, which makes them work on the same state. A getter used after disposal
 * reports a failed precondition and gives null, while an empty package gives null without that
 * report.
 */
using Welkor.Core.ErrorHandling;
using Welkor.Core.Util;
using Welkor.Metrics.Analytics.Adapters;

namespace Welkor.Metrics.Analytics;

/// <summary>Builds and owns the analytics parts; a missing argument leaves the package empty.</summary>
public class AnalyticsPackage : IDisposable
{
    private const string DisposedText = "AnalyticsPackage was already disposed when getting ";

    private readonly SharedState? sharedState;
    private readonly AnalyticsService? service;
    private readonly AnalyticsHooks? hooks;
    private readonly AnalyticsSampler? sampler;
    private readonly AnalyticsTelemetry? telemetry;
    private bool disposed;

    public AnalyticsPackage(AnalyticsSettings settings, TrackServiceBase trackService, PreferencesBase preferences)
    {
        var checks = new MultiPreconditions();
        checks.NotNull(settings, "settings");
        checks.NotNull(trackService, "trackService");
        checks.NotNull(preferences, "preferences");
        // The three checks are gathered before this test. Returning here keeps the constructors
        // below from receiving null and leaves the part fields null.
        if (!checks.IsSuccessful) return;

        sharedState = new SharedState(settings, trackService, preferences);
        hooks = new AnalyticsHooks();
        sampler = new AnalyticsSampler(settings.TrackNonCritical);
        telemetry = new AnalyticsTelemetry(sharedState, hooks);
        service = new AnalyticsService(sharedState, hooks, sampler, telemetry);
    }

    public AnalyticsService? AnalyticsService => Get(service, nameof(AnalyticsService));

    public AnalyticsHooks? AnalyticsHooks => Get(hooks, nameof(AnalyticsHooks));

    public AnalyticsSampler? AnalyticsSampler => Get(sampler, nameof(AnalyticsSampler));

    public AnalyticsTelemetry? AnalyticsTelemetry => Get(telemetry, nameof(AnalyticsTelemetry));

    /// <summary>The state the parts share (its clock, for one); nothing once disposed.</summary>
    public SharedState? SharedState => Get(sharedState, nameof(SharedState));

    public void Dispose()
    {
        if (disposed) return;
        // Set before the parts go, so a getter called during their disposal already gives null.
        disposed = true;
        // The service goes before the telemetry, sampler, hooks and state it was given, the
        // reverse of construction. The null tests cover an empty package.
        service?.Dispose();
        telemetry?.Dispose();
        sampler?.Dispose();
        hooks?.Dispose();
        sharedState?.Dispose();
        GC.SuppressFinalize(this);
    }

    private T? Get<T>(T? part, string getter) where T : class =>
        Preconditions.False(disposed, DisposedText + getter) ? part : null;
}
