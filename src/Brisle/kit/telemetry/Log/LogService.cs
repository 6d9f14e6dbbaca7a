/*
 * Takes single or listed entries and metrics, checks them, and either sends them at once or queues
 * them and answers success before any request is made. The first queued call subscribes to the
 * client's SessionIsSet event; when that fires with a user session present, each filled queue goes
 * out and its outcome is raised through QueuedLogResultsReceived. The Send methods build the JSON
 * body, start it through Request, which maps the reply with LogReplies, and raise a begin event
 * holding the pending task. Entries whose batch request fails return to the queue.
 */
using Welkor.Core.ErrorHandling;
using Welkor.Core.Net;
using Welkor.Core.Platform;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Log;

/// <summary>
/// Posts log entries and performance metrics to the maker's log service. Until the client holds a user
/// session, calls wait in two bounded queues (entries also in the queue storage) and go out in one request
/// each once a session is set.
/// </summary>
public class LogService : LogServiceBase
{
    /// <summary>Bound of each queue, in entries or metrics.</summary>
    public const int maxQueuedLogEntries = 256;

    public const string TooManyEntriesText = "Too many log entries are queued";
    public const string TooManyMetricsText = "Too many performance metrics are queued";

    private const string LevelPath = "log/v1/app/{0}/level/{1}";
    private const string LevelsPath = "log/v1/app/{0}/levels";
    private const string MetricPath = "log/v1/app/{0}/perf/sn/{1}/client/{2}/metric/{3}";
    private const string MetricsPath = "log/v1/app/{0}/perf/sn/{1}/client/{2}/metrics";
    /// <summary>
    /// These names travel in LogEventArgs, so a handler can tell which of the four operations
    /// started the request.
    /// </summary>
    private const string LogEntryMethod = "LogService.Log(level, entry)";
    private const string LogEntriesMethod = "LogService.Log(entries)";
    private const string LogMetricMethod = "LogService.LogPerformance(metric)";
    private const string LogMetricsMethod = "LogService.LogPerformance(metrics)";

    private readonly IServiceClient? serviceClient;
    private readonly ServicesSettings? settings;
    /// <summary>
    /// Null means queued entries live in memory only.
    /// </summary>
    private readonly IBatchedJobStorage<LogEntry>? fileQueueStorage;
    /// <summary>
    /// Not readonly because a flush swaps in a new list and sends the old one.
    /// </summary>
    private List<LogEntry> queuedLogEntries = new();
    private List<IPerformanceMetric> queuedPerformanceMetrics = new();
    /// <summary>
    /// Doubles as the flag that SessionIsSet is subscribed: null until the first call is queued.
    /// </summary>
    private EventHandler? listener;
    private EventHandler<QueuedLogResultEventArgs>? queuedLogResultsReceived;

    public LogService(IServiceClient serviceClient, ServicesSettings settings, IBatchedJobStorage<LogEntry>? fileQueueStorage)
    {
        // When a check fails the fields stay null, and the public log calls then answer with the
        // "disposed" error instead of throwing.
        var checks = new MultiPreconditions();
        checks.NotNull(serviceClient, "serviceClient");
        checks.NotNull(settings, "settings");
        if (!checks.IsSuccessful) return;
        this.serviceClient = serviceClient;
        this.settings = settings;
        this.fileQueueStorage = fileQueueStorage;
    }

    public event EventHandler<QueuedLogResultEventArgs>? QueuedLogResultsReceived
    {
        add => CasEvents.Add(ref queuedLogResultsReceived, value);
        remove => CasEvents.Remove(ref queuedLogResultsReceived, value);
    }

    /// <summary>
    /// While true, new calls are sent even without a user session; what is already queued still
    /// waits for SessionIsSet.
    /// </summary>
    public bool QueuesDisabled { get; set; }

    public int QueuedLogEntries => queuedLogEntries.Count;

    public int QueuedPerformanceMetrics => queuedPerformanceMetrics.Count;

    /// <summary>
    /// Dereferences the client, so callers must first run their "disposed" check, which also covers
    /// a null client.
    /// </summary>
    private bool Queueing => !serviceClient!.HasUserAuth && !QueuesDisabled;

    public override Task<Result> Log(string level, Dictionary<string, string> entry)
    {
        string? failure = CheckEntry(level, entry);
        if (failure != null) return Task.FromResult(Result.Error(null, failure));
        if (!Queueing) return SendEntry(level, entry);

        // With 256 entries waiting, the next one is refused and nothing is stored.
        if (queuedLogEntries.Count >= maxQueuedLogEntries) return Task.FromResult(Result.Error(null, TooManyEntriesText));
        var logEntry = new LogEntry(level, entry);
        queuedLogEntries.Add(logEntry);
        fileQueueStorage?.Store(logEntry);
        InstallListener();
        return Task.FromResult(Result.Success());
    }

    public override Task<LogBatchResult> Log(IList<LogEntry> entries, Dictionary<string, string>? batchModifiers)
    {
        var checks = new MultiPreconditions();
        checks.False(disposed || serviceClient == null, "disposed");
        checks.NotNull(entries, "entries");
        if (!checks.IsSuccessful) return Task.FromResult(LogBatchResult.Error(null, checks.ErrorMessage));
        // An empty list succeeds at once, with no request, no queueing and no listener.
        if (entries.Count == 0) return Task.FromResult(LogBatchResult.Successes(0));
        if (!Queueing) return SendEntries(entries, batchModifiers);

        // A list that would pass the bound fails whole, so a caller never learns of half a batch.
        if (queuedLogEntries.Count + entries.Count > maxQueuedLogEntries)
            return Task.FromResult(LogBatchResult.Error(null, TooManyEntriesText));
        // Each entry goes to memory and to storage, in list order, so both hold the same sequence.
        foreach (LogEntry entry in entries)
        {
            queuedLogEntries.Add(entry);
            fileQueueStorage?.Store(entry);
        }
        InstallListener();
        return Task.FromResult(LogBatchResult.Successes(entries.Count));
    }

    public override Task<Result> LogPerformance(IPerformanceMetric metric)
    {
        var checks = new MultiPreconditions();
        checks.False(disposed || serviceClient == null, "disposed");
        checks.NotNull(metric, "metric");
        if (!checks.IsSuccessful) return Task.FromResult(Result.Error(null, checks.ErrorMessage));
        if (!Queueing) return SendMetric(metric);

        if (queuedPerformanceMetrics.Count >= maxQueuedLogEntries) return Task.FromResult(Result.Error(null, TooManyMetricsText));
        queuedPerformanceMetrics.Add(metric);
        InstallListener();
        return Task.FromResult(Result.Success());
    }

    public override Task<LogBatchResult> LogPerformance(IList<IPerformanceMetric> metrics)
    {
        var checks = new MultiPreconditions();
        checks.False(disposed || serviceClient == null, "disposed");
        checks.NotNull(metrics, "metrics");
        if (!checks.IsSuccessful) return Task.FromResult(LogBatchResult.Error(null, checks.ErrorMessage));
        if (metrics.Count == 0) return Task.FromResult(LogBatchResult.Successes(0));
        if (!Queueing) return SendMetrics(metrics);

        // All or nothing: with 250 waiting, 6 more fit exactly, while 7 would make 257 and are all
        // refused.
        if (queuedPerformanceMetrics.Count + metrics.Count > maxQueuedLogEntries)
            return Task.FromResult(LogBatchResult.Error(null, TooManyMetricsText));
        // Metrics are queued in memory only; the file storage takes entries alone.
        queuedPerformanceMetrics.AddRange(metrics);
        InstallListener();
        return Task.FromResult(LogBatchResult.Successes(metrics.Count));
    }

    /// <summary>The text of a reply's "error_data" object: "&lt;none&gt;" for a missing text, 0 for a missing code.</summary>
    public static string FormatError(IDictionary<string, object>? errorData) => LogReplies.FormatError(errorData);

    /// <summary>The four checks of a single entry; the collected failure text, or none.</summary>
    internal string? CheckEntry(string? level, Dictionary<string, string>? entry) => CheckEntry(disposed || serviceClient == null, level, entry);

    /// <summary>
    /// Returns null when the entry may be logged. A null entry fails both of the last two checks,
    /// and the null test before Count keeps the second from throwing.
    /// </summary>
    internal static string? CheckEntry(bool isDisposed, string? level, Dictionary<string, string>? entry)
    {
        var checks = new MultiPreconditions();
        checks.False(isDisposed, "disposed");
        checks.True(!string.IsNullOrEmpty(level), "!string.IsNullOrEmpty(level)");
        checks.NotNull(entry, "entry");
        checks.True(entry != null && entry.Count > 0, "entry.Count > 0");
        return checks.IsSuccessful ? null : checks.ErrorMessage;
    }

    protected override void Dispose(bool disposing)
    {
        // Unsubscribes so that the client no longer calls this service or keeps it alive; with
        // nothing ever queued there is no listener to remove.
        if (disposing && listener != null && serviceClient != null) serviceClient.SessionIsSet -= listener;
        base.Dispose(disposing);
    }

    /// <summary>
    /// Safe to call after every queued item: a second subscription would run the flush twice per
    /// session event.
    /// </summary>
    private void InstallListener()
    {
        if (listener != null) return;
        listener = OnSessionSet;
        serviceClient!.SessionIsSet += listener;
    }

    private void OnSessionSet(object? sender, EventArgs args)
    {
        // The event alone is not enough: without user authorization the queues keep waiting. The
        // listener stays subscribed, so a later session flushes whatever has gathered since.
        if (disposed || !serviceClient!.HasUserAuth) return;
        FlushQueuedEntries();
        FlushQueuedMetrics();
    }

    private void FlushQueuedEntries()
    {
        if (queuedLogEntries.Count == 0) return;
        // The swap comes before the send, so entries queued while the request runs go to the new
        // list and cannot change the one being sent.
        List<LogEntry> entries = queuedLogEntries;
        queuedLogEntries = new List<LogEntry>();
        // The 0 used without storage is never passed on, since EndBatch is skipped then as well.
        int batchId = fileQueueStorage?.BeginBatch() ?? 0;
        // Runs whatever the outcome; reading task.Result is fine here because LogReplies.Batch
        // turns a failed request into an error result.
        SendEntries(entries, null).ContinueWith(task =>
        {
            LogBatchResult result = task.Result;
            // Concerns the request as a whole. An error for one entry sits inside a successful
            // batch result, so that entry is not queued again.
            if (!result.PeekSuccessful())
            {
                // Each of these was answered success when queued: keep them for the next session or run.
                queuedLogEntries.InsertRange(0, entries);
                if (fileQueueStorage != null)
                {
                    foreach (LogEntry entry in entries) fileQueueStorage.Store(entry);
                }
            }
            // Ends the batch on success and failure alike. On failure the entries have been handed
            // to storage again just above, so keep this order.
            fileQueueStorage?.EndBatch(batchId);
            // Nobody awaits a flushed batch, so its error is marked as seen here before the event
            // hands the result to handlers.
            result.DiscardErrors();
            Volatile.Read(ref queuedLogResultsReceived)?.Invoke(this, new QueuedLogResultEventArgs(result));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>
    /// Follows the entry flush without storage or requeueing: metrics of a failed request are not
    /// sent again, and the event is what reports the failure.
    /// </summary>
    private void FlushQueuedMetrics()
    {
        if (queuedPerformanceMetrics.Count == 0) return;
        List<IPerformanceMetric> metrics = queuedPerformanceMetrics;
        queuedPerformanceMetrics = new List<IPerformanceMetric>();
        SendMetrics(metrics).ContinueWith(task =>
        {
            task.Result.DiscardErrors();
            Volatile.Read(ref queuedLogResultsReceived)?.Invoke(this, new QueuedLogResultEventArgs(task.Result));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private Task<Result> SendEntry(string level, Dictionary<string, string> entry)
    {
        var body = new Dictionary<string, object>(entry.Count);
        foreach (KeyValuePair<string, string> pair in entry) body[pair.Key] = pair.Value;
        Task<Result> task = Request(string.Format(LevelPath, settings!.WelkorAppId, Segment(level)), body, LogReplies.Single);
        // Raised after the request has been started, so handlers receive the very task the caller
        // gets and can await its mapped result.
        RaiseBeginLog(this, new LogEventArgs<Result>(task, LogEntryMethod));
        return task;
    }

    private Task<LogBatchResult> SendEntries(IList<LogEntry> entries, Dictionary<string, string>? batchModifiers)
    {
        var data = new List<object>(entries.Count);
        foreach (LogEntry entry in entries)
        {
            var item = new Dictionary<string, object>();
            // An entry whose stored JSON could not be read has no map; it is still sent, with its
            // level alone, which keeps one item per entry.
            if (entry.Entry != null)
            {
                foreach (KeyValuePair<string, string> pair in entry.Entry) item[pair.Key] = pair.Value;
            }
            // Written after the copy, so it replaces a key named "level" that the entry itself may
            // hold.
            item["level"] = entry.Level!;
            data.Add(item);
        }
        var body = new Dictionary<string, object> { ["data"] = data };
        // The "modifiers" key is left out altogether when there is nothing to put in it.
        if (batchModifiers is { Count: > 0 })
        {
            var modifiers = new Dictionary<string, object>(batchModifiers.Count);
            foreach (KeyValuePair<string, string> pair in batchModifiers) modifiers[pair.Key] = pair.Value;
            body["modifiers"] = modifiers;
        }
        Task<LogBatchResult> task = Request(string.Format(LevelsPath, settings!.WelkorAppId), body, LogReplies.Batch);
        RaiseBeginLogBatch(this, new LogEventArgs<LogBatchResult>(task, LogEntriesMethod));
        return task;
    }

    private Task<Result> SendMetric(IPerformanceMetric metric)
    {
        // The metric's name travels in the path here, while SendMetrics has one path for all and
        // puts the name into each item.
        string path = string.Format(MetricPath, settings!.WelkorAppId, SnidNumber(), (int)DeviceInfo.ClientId, Segment(metric.Metric));
        Task<Result> task = Request(path, metric.ToJson(), LogReplies.Single);
        RaiseBeginLog(this, new LogEventArgs<Result>(task, LogMetricMethod));
        return task;
    }

    private Task<LogBatchResult> SendMetrics(IList<IPerformanceMetric> metrics)
    {
        var data = new List<object>(metrics.Count);
        foreach (IPerformanceMetric metric in metrics)
        {
            // Copies the map so that adding "metric" leaves the dictionary returned by ToJson
            // unchanged; the added name wins over an equal key.
            var item = new Dictionary<string, object>(metric.ToJson()) { ["metric"] = metric.Metric };
            data.Add(item);
        }
        var body = new Dictionary<string, object> { ["data"] = data };
        string path = string.Format(MetricsPath, settings!.WelkorAppId, SnidNumber(), (int)DeviceInfo.ClientId);
        Task<LogBatchResult> task = Request(path, body, LogReplies.Batch);
        RaiseBeginLogBatch(this, new LogEventArgs<LogBatchResult>(task, LogMetricsMethod));
        return task;
    }

    /// <summary>
    /// Starts a POST and turns its reply into T with the given map. The continuation also runs for
    /// a failed or canceled request, so the map must inspect the task's state before its Result; if
    /// it threw, the caller's task would fail instead of carrying an error result.
    /// </summary>
    private Task<T> Request<T>(string path, Dictionary<string, object> body,
        Func<Task<ServiceClientResult<Dictionary<string, object>>>, T> map)
    {
        Task<ServiceClientResult<Dictionary<string, object>>> request;
        try
        {
            request = serviceClient!.RequestJson(path, WebMethod.Post, body);
        }
        catch (Exception e)
        {
            // An exception thrown before a task exists becomes a failed task, so it reaches the
            // map like any failure while sending.
            request = Task.FromException<ServiceClientResult<Dictionary<string, object>>>(e);
        }
        return request.ContinueWith(map, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>
    /// Gives 0 when the client has no session, as can happen when queues are disabled, so the
    /// metric path can still be built.
    /// </summary>
    private int SnidNumber() => serviceClient!.Session is { } session ? (int)session.Snid : 0;

    // A caller's level or metric name is one path segment, whatever it holds.
    private static string Segment(string? text) => Uri.EscapeDataString(text ?? string.Empty);
}
