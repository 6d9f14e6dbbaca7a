/*
 * Times the start of an analytics session from an empty store, once up to the app start and once
 * through the user's authentication as well. Both benchmarks share one settings object and one
 * facade, but build their own package and preferences, so nothing saved by one invocation reaches
 * the next. The service's tracking calls end in the nested facade, which ignores their arguments
 * and calls back before returning, so no network or queue time enters the figures. The telemetry
 * benchmark uses the same facade, so a change to it shifts those figures too.
 */
using BenchmarkDotNet.Attributes;
using Welkor.Core.Util;
using Welkor.Metrics.Analytics;
using Welkor.Metrics.Analytics.Adapters;

namespace Brisle.Bench.Telemetry;

/// <summary>
/// The analytics service's main-thread cost at start-up: a first run's <c>OnAppStarted</c> (a cold session and the
/// sixteen package versions) and the facts of <c>OnUserAuthenticated</c>, with an in-memory store and a facade that
/// accepts every call at once. Each invocation builds a fresh package, so the figures include its construction.
/// Targets: under 1 ms each.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsLifecycleBench
{
    /// <summary>
    /// Built with the benchmark object, outside the timed methods, so the cost of the settings
    /// builder is not in the figures.
    /// </summary>
    private readonly AnalyticsSettings settings = new AnalyticsSettings.Builder("1234", "1.0.0").Build()!;
    /// <summary>
    /// One instance can serve all invocations because it keeps no state between calls.
    /// </summary>
    private readonly AcceptingFacade facade = new();

    [Benchmark]
    public bool FirstRunOnAppStarted()
    {
        // The new, empty preferences are what make this a first run; sharing one store would let
        // later invocations find what earlier ones saved. The using declaration also puts the
        // package's disposal inside the measured time.
        using var package = new AnalyticsPackage(settings, facade, new InMemoryPreferences());
        // Returning the result lets BenchmarkDotNet consume it, so the work can't be optimised
        // away. The value itself is not checked here.
        return package.AnalyticsService!.OnAppStarted();
    }

    /// <summary>
    /// Includes the work of the other benchmark, so the cost of authentication alone is roughly
    /// this figure minus that one.
    /// </summary>
    [Benchmark]
    public bool FirstRunStartedAndAuthenticated()
    {
        using var package = new AnalyticsPackage(settings, facade, new InMemoryPreferences());
        AnalyticsService service = package.AnalyticsService!;
        // The order matters, and && stops at the first false: if OnAppStarted returned false,
        // OnUserAuthenticated would not run and the figure would cover the start alone.
        return service.OnAppStarted() && service.OnUserAuthenticated(Snid.WisGameAccount);
    }

    /// <summary>Runs every success callback at once, as the batched track service does for an accepted call.</summary>
    internal sealed class AcceptingFacade : TrackServiceBase
    {
        /// <summary>
        /// The callback runs on the caller's stack before LogCount returns, so whatever the service
        /// does on success is part of the measured time. A null callback is skipped.
        /// </summary>
        public override void LogCount(string counter, long value, Taxonomy? taxonomy, string? attribute, Action? onSuccess) => onSuccess?.Invoke();
        public override void LogCount(string counter, long value, Taxonomy? taxonomy, DateTime? overrideFromTime, string? attribute, Action? onSuccess) => onSuccess?.Invoke();
        public override void LogLevel(string level, Action? onSuccess) => onSuccess?.Invoke();
        public override void LogLevel(string level, Action? onSuccess, DateTime? clientDeviceTs) => onSuccess?.Invoke();
        public override void LogMessage(string channel, string status, DateTime? clientDeviceTs, Taxonomy? taxonomy, Action? onSuccess) => onSuccess?.Invoke();
        public override void LogMessageClick(string channel, string clickType, Taxonomy? taxonomy, Action? onSuccess) => onSuccess?.Invoke();
        public override void LogMessageClick(string channel, string clickType, Taxonomy? taxonomy, Action? onSuccess, DateTime? clientDeviceTs) => onSuccess?.Invoke();
        public override void LogMessageClickSendKey(string sendKey, string clickType, Action? onSuccess) => onSuccess?.Invoke();
        public override void LogMessageClickSendKey(string sendKey, string clickType, Action? onSuccess, DateTime? clientDeviceTs) => onSuccess?.Invoke();
        public override void LogInstall(string channel, Action? onSuccess) => onSuccess?.Invoke();
        public override void LogInstall(string channel, DateTime overrideFromTime, Action? onSuccess) => onSuccess?.Invoke();
        public override void LogLanguage(string language, bool isChanged, Taxonomy? taxonomy, Action? onSuccess) => onSuccess?.Invoke();
        public override void LogLanguage(string language, bool isChanged, Taxonomy? taxonomy, Action? onSuccess, DateTime? clientDeviceTs) => onSuccess?.Invoke();
        public override void LogVisit(string channel, bool isActive, Action? onSuccess) => onSuccess?.Invoke();
        public override void LogVisit(string channel, bool isActive, Action? onSuccess, DateTime? clientDeviceTs) => onSuccess?.Invoke();
        public override void LogSession(DateTime startSession, DateTime endSession, DateTime activeTime, Taxonomy? taxonomy, string? attribute1, Action? onSuccess) => onSuccess?.Invoke();
        public override void LogSession(DateTime startSession, DateTime endSession, DateTime activeTime, Taxonomy? taxonomy, string? attribute1, Action? onSuccess, DateTime? clientDeviceTs) => onSuccess?.Invoke();
        /// <summary>
        /// Differs from the first LogSession overload only in a nullable activeTime, so the static
        /// type of that argument decides which one a call binds to.
        /// </summary>
        public override void LogSession(DateTime startSession, DateTime endSession, DateTime? activeTime, Taxonomy? taxonomy, string? attribute1, Action? onSuccess) => onSuccess?.Invoke();
        public override void LogAssociate(string attribute, string value, Taxonomy? taxonomy, Action? onSuccess) => onSuccess?.Invoke();
        public override void LogAssociate(string attribute, string value, Taxonomy? taxonomy, Action? onSuccess, DateTime? clientDeviceTs) => onSuccess?.Invoke();
        public override void LogEconomy(double amount1, string currency1, string currencyFlow, double totalAmount, double amount2, double amount3, Taxonomy? taxonomy, Action? onSuccess) => onSuccess?.Invoke();
        public override void LogEconomy(double amount1, string currency1, string currencyFlow, double totalAmount, double amount2, double amount3, Taxonomy? taxonomy, Action? onSuccess, DateTime? clientDeviceTs) => onSuccess?.Invoke();
        public override void LogPayment(string transactionId, string currency1, double amount1, string? currency2, double amount2, Action? onSuccess) => onSuccess?.Invoke();
        public override void LogPayment(string transactionId, string currency1, double amount1, string? currency2, double amount2, Action? onSuccess, DateTime? clientDeviceTs) => onSuccess?.Invoke();
        public override void LogDemographic(Demographic demographic, Action? onSuccess) => onSuccess?.Invoke();
        public override void LogDemographic(Demographic demographic, Action? onSuccess, DateTime? clientDeviceTs) => onSuccess?.Invoke();
        /// <summary>
        /// Nothing to flush, since each call above has already completed by the time it returns.
        /// </summary>
        public override void SendImmediately() { }
        public override long? AppLoadId => 1;
        public override long? InitializeAppLoadId() => 1;
        /// <summary>
        /// Returns a value different from the initial 1 but stores nothing, so AppLoadId still
        /// reads 1 after a refresh.
        /// </summary>
        public override long? RefreshAppLoadId() => 3;
    }
}
