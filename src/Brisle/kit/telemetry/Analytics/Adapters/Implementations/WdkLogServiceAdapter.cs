/*
 * Turns performance, load time and crash builders into named JSON metrics and hands them to an
 * ILogService. Each Log method has BaseJson check and collect the common fields, adds its own
 * checks and fields, and passes the metric to LogMetric only if the checks succeeded. LogMetric
 * then either sends at once or, between StartBatch and EndBatch, adds to a shared list that
 * EndBatch sends as one call. Log events of the inner service are raised again as this adapter's
 * own until ClearTelemetryEvents detaches them.
 */
using Welkor.Core.ErrorHandling;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Log;
using LogBatchResult = Welkor.Wdk.Services.Log.LogBatchResult;
using WdkLogServiceBase = Welkor.Wdk.Services.Log.LogServiceBase;

namespace Welkor.Metrics.Analytics.Adapters.Implementations;

/// <summary>
/// Forwards the analytics metrics to the remote log service, one call each or, in batch mode, collected
/// (at most the batch limit, the oldest dropped) and sent in one call at the end of the batch.
/// </summary>
public class WdkLogServiceAdapter : LogServiceBase
{
    public const string PerformanceMetricName = "analytics_performance";
    public const string LoadTimeMetricName = "analytics_load_time";
    public const string CrashMetricName = "analytics_crash";

    private readonly ILogService? mLogService;
    /// <summary>
    /// Filled only in batch mode and emptied by EndBatch, so it is empty whenever no batch is open.
    /// </summary>
    private readonly List<IPerformanceMetric> mPerformanceMetricsList = new();
    private readonly int mBatchLimit;
    private bool mBatchMode;

    public WdkLogServiceAdapter(ILogService logService, int batchLimit)
    {
        mLogService = logService;
        mBatchLimit = batchLimit;
        // The events belong to the base class, not to ILogService, so another implementation works
        // for logging but raises nothing through this adapter.
        if (logService is WdkLogServiceBase inner)
        {
            inner.BeginLog += PassBeginLog;
            inner.BeginLogBatch += PassBeginLogBatch;
        }
    }

    public bool BatchMode => mBatchMode;

    public int BatchedMetrics => mPerformanceMetricsList.Count;

    public override void LogPerformance(LogPerformanceBuilder builder)
    {
        var checks = new MultiPreconditions();
        Dictionary<string, object>? json = BaseJson(builder, ref checks);
        if (json == null) return;
        checks.True(builder.FrameTime >= 0, "builder.FrameTime >= 0");
        // Zero samples are refused although a frame time of 0 is accepted.
        checks.True(builder.NumberOfSamples > 0, "builder.NumberOfSamples > 0");
        if (!checks.IsSuccessful) return;
        json["frameTime"] = builder.FrameTime;
        json["numberOfSamples"] = builder.NumberOfSamples;
        LogMetric(new AnalyticsMetric(PerformanceMetricName, json));
    }

    public override void LogLoadTime(LogLoadTimeBuilder builder)
    {
        var checks = new MultiPreconditions();
        Dictionary<string, object>? json = BaseJson(builder, ref checks);
        if (json == null) return;
        checks.True(builder.LoadTime >= 0, "builder.LoadTime >= 0");
        if (!checks.IsSuccessful) return;
        json["loadTime"] = builder.LoadTime;
        LogMetric(new AnalyticsMetric(LoadTimeMetricName, json));
    }

    public override void LogCrash(LogCrashBuilder builder)
    {
        var checks = new MultiPreconditions();
        Dictionary<string, object>? json = BaseJson(builder, ref checks);
        if (json == null) return;
        checks.False(string.IsNullOrEmpty(builder.CrashInfo), "string.IsNullOrEmpty(builder.CrashInfo)");
        if (!checks.IsSuccessful) return;
        json["crashInfo"] = builder.CrashInfo!;
        json["sessionDuration"] = builder.SessionDuration;
        LogMetric(new AnalyticsMetric(CrashMetricName, json));
    }

    public override void StartBatch()
    {
        // Batches do not nest: a second StartBatch keeps what was collected, and the first
        // EndBatch closes the batch however many starts came before.
        if (!Preconditions.False(mBatchMode, "mBatchMode")) return;
        mBatchMode = true;
    }

    public override void EndBatch()
    {
        if (!Preconditions.True(mBatchMode, "mBatchMode")) return;
        // The service gets its own copy, because clearing the shared list would otherwise empty
        // the one being sent. List and mode are reset before the call, so the adapter is ready for
        // a new batch even if the send fails. An empty batch still makes the call, with an empty
        // list.
        var metrics = new List<IPerformanceMetric>(mPerformanceMetricsList);
        mPerformanceMetricsList.Clear();
        mBatchMode = false;
        mLogService?.LogPerformance(metrics).IgnoreErrors();
    }

    /// <summary>
    /// Detaches the two handlers added by the constructor; collected metrics and the batch mode
    /// stay as they are.
    /// </summary>
    public override void ClearTelemetryEvents()
    {
        if (mLogService is WdkLogServiceBase inner)
        {
            inner.BeginLog -= PassBeginLog;
            inner.BeginLogBatch -= PassBeginLogBatch;
        }
    }

    public void LogMetric(IPerformanceMetric metric)
    {
        if (mLogService == null || metric == null) return;
        if (!mBatchMode)
        {
            // The continuation runs only after normal completion, so reading t.Result neither
            // blocks nor throws. It discards the errors of the reply, since nobody waits for this
            // call.
            mLogService.LogPerformance(metric).ContinueWith(static t => t.Result?.DiscardErrors(), CancellationToken.None,
                TaskContinuationOptions.OnlyOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            return;
        }
        while (mPerformanceMetricsList.Count > 0 && mPerformanceMetricsList.Count >= mBatchLimit) mPerformanceMetricsList.RemoveAt(0);
        // Room was made before adding: with a limit of 3 and three metrics held, the oldest goes
        // and the new one becomes the third. With a limit of 0 or less the newest metric alone is
        // kept, and the Count > 0 test stops the loop before RemoveAt meets an empty list.
        mPerformanceMetricsList.Add(metric);
    }

    /// <summary>
    /// Returns null only for a null builder. Other failures are recorded in checks while the
    /// dictionary is still built, so a caller must test checks.IsSuccessful before using it.
    /// Passing checks by ref lets the caller add its own conditions to the same set.
    /// </summary>
    private static Dictionary<string, object>? BaseJson(LogBuilderBase? builder, ref MultiPreconditions checks)
    {
        if (!checks.NotNull(builder, "builder")) return null;
        checks.False(string.IsNullOrEmpty(builder!.Category), "string.IsNullOrEmpty(builder.Category)");
        checks.False(string.IsNullOrEmpty(builder.GamePhase), "string.IsNullOrEmpty(builder.GamePhase)");
        checks.False(string.IsNullOrEmpty(builder.AppVersion), "string.IsNullOrEmpty(builder.AppVersion)");
        checks.True(builder.MemoryUsageMB >= 0, "builder.MemoryUsageMB >= 0");
        // Session id, device model, client id, device memory and carrier are not checked: their
        // keys are present even when the value is null.
        return new Dictionary<string, object>
        {
            ["category"] = builder.Category!,
            ["gamePhase"] = builder.GamePhase!,
            ["appVersion"] = builder.AppVersion!,
            ["memUsageMB"] = builder.MemoryUsageMB,
            ["sessionId"] = builder.SessionId!,
            ["deviceModel"] = builder.DeviceModel!,
            ["clientId"] = builder.ClientId is { } clientId ? (int)clientId : null!,
            ["deviceMemoryMB"] = builder.DeviceMemoryMB!,
            ["carrierName"] = builder.CarrierName!,
        };
    }

    /// <summary>
    /// Raised with this adapter as sender, so subscribers do not see the inner service. A named
    /// method rather than a lambda, so that ClearTelemetryEvents can remove the same handler.
    /// </summary>
    private void PassBeginLog(object? sender, LogEventArgs<Result> args) => RaiseBeginLog(this, args);

    private void PassBeginLogBatch(object? sender, LogEventArgs<LogBatchResult> args) => RaiseBeginLogBatch(this, args);

    private sealed class AnalyticsMetric : IPerformanceMetric
    {
        private readonly Dictionary<string, object> json;

        public AnalyticsMetric(string metric, Dictionary<string, object> json)
        {
            Metric = metric;
            this.json = json;
        }

        public string Metric { get; }

        /// <summary>
        /// Gives a fresh dictionary per call, so keys a receiver adds or removes do not alter the
        /// stored metric.
        /// </summary>
        public Dictionary<string, object> ToJson() => new(json);
    }
}
