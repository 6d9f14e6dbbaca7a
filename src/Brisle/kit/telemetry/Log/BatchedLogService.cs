/*
 * Queues log entries and metrics in two batchers and answers at once, so a success returned from
 * here means queued, not delivered. The batchers call RunLogJobs and RunPerformanceJobs, which
 * hand a batch to the inner service and report the outcome through the callback. Queued entries
 * are also written to the log storage, while metrics live in memory only. The fields
 * storedNotTaken and droppedNotTaken track which written lines still belong to waiting entries, so
 * that a new batch file can take those over before the old one is ended.
 */
using System.Globalization;
using Welkor.Core.ErrorHandling;
using Welkor.Core.JsonUtil;
using Welkor.Core.Tasks;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Log;

/// <summary>
/// Batches entries and metrics for an inner log service and keeps the entries in a job storage until their
/// batch is delivered, so they survive a restart. Every batch reports exactly once to its batcher: a failed,
/// faulted or canceled send is a counted retry with the entries stored again.
/// </summary>
public class BatchedLogService : LogServiceBase
{
    /// <summary>
    /// Modifiers are saved as JSON under this key; with another key, those saved earlier would no
    /// longer be found.
    /// </summary>
    public const string BatchModifiersPreferencesKey = "BatchedLogService_batchModifiers";

    public const int DefaultMaxQueuedJobs = 64000;
    public const int DefaultMaxConcurrentBatches = 16;
    public const int DefaultMaxBatchSize = 2000;
    public const float DefaultIntervalSeconds = 5f;
    public const int DefaultMaxRetries = 3;

    /// <summary>
    /// ToDropped compares these texts with the cancel reason of a dropped job, so they must equal
    /// what the canceling code passes.
    /// </summary>
    private const string CallsSentMaxFloodControlReason = "CallsSentMaxFloodControl";
    private const string BatchesSentMaxFloodControlReason = "BatchesSentMaxFloodControl";
    private const string UnknownReason = "unknown";

    /// <summary>
    /// Null when the constructor refused its arguments; the batchers are then null too, and Usable
    /// is false.
    /// </summary>
    private readonly ILogService? service;
    private readonly IBatchedJobStorage<LogEntry>? fileQueueStorage;
    private readonly IBatchedJobStorage<LogEntry>? fileLogStorage;
    private readonly Batcher<LogEntry>? logBatcher;
    private readonly Batcher<IPerformanceMetric>? performanceBatcher;
    private readonly PreferencesBase? prefs;
    private readonly Dictionary<string, string> cachedBatchModifiers = new();
    // Entries in the batcher whose line is in the storage's current batch file; see CarryOverUntaken.
    private List<LogEntry> storedNotTaken = new();
    /// <summary>
    /// Entries the batcher dropped since the last carry-over, compared by reference so that two
    /// entries with the same content are not confused.
    /// </summary>
    private readonly HashSet<object> droppedNotTaken = new(ReferenceEqualityComparer.Instance);
    private EventHandler<LogEntryDroppedEventArgs>? onCallDropped;

    public BatchedLogService(ILogService service, IHeartBeat heartBeat, BatcherSettings? logBatcherSettings,
        BatcherSettings? performanceBatcherSettings, IBatchedJobStorage<LogEntry>? fileLogStorage,
        IBatchedJobStorage<LogEntry>? fileQueueStorage, PreferencesBase? prefs = null)
    {
        var checks = new MultiPreconditions();
        checks.NotNull(service, "service");
        checks.NotNull(heartBeat, "heartBeat");
        if (!checks.IsSuccessful) return;

        this.service = service;
        this.fileLogStorage = fileLogStorage;
        this.fileQueueStorage = fileQueueStorage;
        this.prefs = prefs;
        logBatcher = new Batcher<LogEntry>(heartBeat, RunLogJobs, logBatcherSettings ?? DefaultSettings());
        performanceBatcher = new Batcher<IPerformanceMetric>(heartBeat, RunPerformanceJobs, performanceBatcherSettings ?? DefaultSettings());
        LoadCachedModifiers();
        // Attached before the storages load, so an entry dropped because loading overfills the
        // queue is reported too.
        logBatcher.OnJobDropped += OnLogJobDropped;
        foreach (IBatchedJobStorage<LogEntry>? storage in new[] { fileLogStorage, fileQueueStorage })
        {
            if (storage == null) continue;
            // Attached before Init, so no entry loaded there is missed.
            storage.OnJobLoaded += OnJobLoaded;
            storage.Init();
        }
        // The begin events of the inner service are passed on, so subscribers can measure the real
        // sends and not the queuing.
        if (service is LogServiceBase inner)
        {
            inner.BeginLog += PassBeginLog;
            inner.BeginLogBatch += PassBeginLogBatch;
        }
    }

    public event EventHandler<LogEntryDroppedEventArgs>? OnCallDropped
    {
        add => CasEvents.Add(ref onCallDropped, value);
        remove => CasEvents.Remove(ref onCallDropped, value);
    }

    /// <summary>The modifiers sent with every batch of entries.</summary>
    public IReadOnlyDictionary<string, string> CachedBatchModifiers => cachedBatchModifiers;

    public Batcher<LogEntry>? LogBatcher => logBatcher;

    public Batcher<IPerformanceMetric>? PerformanceBatcher => performanceBatcher;

    public static BatcherSettings DefaultSettings() =>
        new(DefaultMaxQueuedJobs, DefaultMaxConcurrentBatches, DefaultMaxBatchSize, DefaultIntervalSeconds, DefaultMaxRetries);

    /// <summary>
    /// A bad entry is refused before it is queued or stored, and the error comes back as a result
    /// rather than an exception.
    /// </summary>
    public override Task<Result> Log(string level, Dictionary<string, string> entry)
    {
        string? failure = LogService.CheckEntry(!Usable, level, entry);
        if (failure != null) return Task.FromResult(Result.Error(null, failure));
        var logEntry = new LogEntry(level, entry);
        logBatcher!.Add(logEntry);
        StoreQueued(logEntry);
        return Task.FromResult(Result.Success());
    }

    /// <summary>
    /// The modifiers are not tied to these entries: they join the cached set, which goes with every
    /// batch of entries sent from then on.
    /// </summary>
    public override Task<LogBatchResult> Log(IList<LogEntry> entries, Dictionary<string, string>? batchModifiers)
    {
        var checks = new MultiPreconditions();
        checks.False(!Usable, "disposed");
        checks.NotNull(entries, "entries");
        if (!checks.IsSuccessful) return Task.FromResult(LogBatchResult.Error(null, checks.ErrorMessage));
        MergeModifiers(batchModifiers);
        foreach (LogEntry entry in entries)
        {
            logBatcher!.Add(entry);
            StoreQueued(entry);
        }
        // One success per entry, given for the queuing; how the sends end can't be known yet.
        return Task.FromResult(LogBatchResult.Successes(entries.Count));
    }

    public override Task<Result> LogPerformance(IPerformanceMetric metric)
    {
        var checks = new MultiPreconditions();
        checks.False(!Usable, "disposed");
        checks.NotNull(metric, "metric");
        if (!checks.IsSuccessful) return Task.FromResult(Result.Error(null, checks.ErrorMessage));
        performanceBatcher!.Add(metric);
        return Task.FromResult(Result.Success());
    }

    public override Task<LogBatchResult> LogPerformance(IList<IPerformanceMetric> metrics)
    {
        var checks = new MultiPreconditions();
        checks.False(!Usable, "disposed");
        checks.NotNull(metrics, "metrics");
        if (!checks.IsSuccessful) return Task.FromResult(LogBatchResult.Error(null, checks.ErrorMessage));
        performanceBatcher!.Add(metrics);
        return Task.FromResult(LogBatchResult.Successes(metrics.Count));
    }

    /// <summary>
    /// The null-conditional calls here and in the next methods cover a constructor that returned
    /// before creating the batchers.
    /// </summary>
    public void PauseBatchers()
    {
        logBatcher?.Pause();
        performanceBatcher?.Pause();
    }

    public void ResumeBatchers()
    {
        logBatcher?.Resume();
        performanceBatcher?.Resume();
    }

    /// <summary>
    /// Only starts the sends; there is no task to wait for, so entries may still be on their way
    /// when this returns.
    /// </summary>
    public void Flush()
    {
        logBatcher?.SendBatchImmediately();
        performanceBatcher?.SendBatchImmediately();
    }

    public void ClearCachedModifiers() => cachedBatchModifiers.Clear();

    protected override void Dispose(bool disposing)
    {
        if (disposing && !disposed)
        {
            // Detached so that the inner service, which may live longer, does not keep this object
            // reachable through its events.
            if (service is LogServiceBase inner)
            {
                inner.BeginLog -= PassBeginLog;
                inner.BeginLogBatch -= PassBeginLogBatch;
            }
            logBatcher?.Dispose();
            performanceBatcher?.Dispose();
        }
        base.Dispose(disposing);
    }

    /// <summary>
    /// A service that is set also means that the batchers were created, which is what the
    /// null-forgiving uses of them rely on.
    /// </summary>
    private bool Usable => !disposed && service != null;

    private void RunLogJobs(IEnumerable<LogEntry> jobs, Action<BatchRetryType> callback)
    {
        // Copied, because the entries are read again in the continuation after the send.
        List<LogEntry> entries = jobs.ToList();
        // Must come before CarryOverUntaken: the lines of waiting entries have to land in the new
        // file, as the old one goes with EndBatch. Without a storage the 0 is never used.
        int batchId = fileLogStorage?.BeginBatch() ?? 0;
        CarryOverUntaken(entries);
        Task<LogBatchResult> task;
        try
        {
            // A copy, so that modifiers merged during the send don't change the dictionary the
            // inner service is reading.
            task = service!.Log(entries, cachedBatchModifiers.Count > 0 ? new Dictionary<string, string>(cachedBatchModifiers) : null);
        }
        catch (Exception e)
        {
            // An exception thrown by the call itself becomes a faulted task and takes the same
            // retry path as a failed send.
            task = Task.FromException<LogBatchResult>(e);
        }
        // No token is passed, since a canceled continuation would never call back and the batcher
        // would go without its answer.
        task.ContinueWith(done =>
        {
            BatchRetryType retry = BatchRetryType.None;
            try
            {
                // Result is touched only after the first test, as reading it on a faulted or
                // canceled task throws.
                if (!done.IsCompletedSuccessfully || done.Result == null || !done.Result.IsSuccessful)
                {
                    retry = BatchRetryType.CountedRetry;
                    // The batcher is asked to retry the whole batch, so the entries are tracked as
                    // waiting again, with their lines in the current file.
                    foreach (LogEntry entry in entries) StoreQueued(entry);
                }
                else
                {
                    // Results belong to entries by position only, so the list must keep the order
                    // in which it was sent.
                    List<Result> results = done.Result.EntryResults;
                    for (int i = 0; i < entries.Count; i++)
                    {
                        // A reply short of results leaves the rest unanswered: they count as failed.
                        if (i >= results.Count || !results[i].IsSuccessful) fileLogStorage?.Store(entries[i]);
                    }
                }
                // Stored again first: the old batch's file goes only once its failures are safe in the next one.
                fileLogStorage?.EndBatch(batchId);
            }
            finally
            {
                // In a finally block, so the batcher gets its answer even when storing or ending
                // the batch throws; retry then keeps the value set so far.
                callback(retry);
            }
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>
    /// Nothing is stored for metrics, so the outcome only decides between done and a counted retry
    /// of the whole batch. Results of single metrics are not looked at.
    /// </summary>
    private void RunPerformanceJobs(IEnumerable<IPerformanceMetric> jobs, Action<BatchRetryType> callback)
    {
        List<IPerformanceMetric> metrics = jobs.ToList();
        Task<LogBatchResult> task;
        try
        {
            task = service!.LogPerformance(metrics);
        }
        catch (Exception e)
        {
            task = Task.FromException<LogBatchResult>(e);
        }
        task.ContinueWith(done =>
            callback(done.IsCompletedSuccessfully && done.Result != null && done.Result.IsSuccessful
                ? BatchRetryType.None
                : BatchRetryType.CountedRetry),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>
    /// Writes the entry and notes it as waiting, so the next batch either finds it among its jobs
    /// or carries it over. Without a storage there is nothing to track.
    /// </summary>
    private void StoreQueued(LogEntry entry)
    {
        if (fileLogStorage == null) return;
        fileLogStorage.Store(entry);
        storedNotTaken.Add(entry);
    }

    /// <summary>
    /// A stored batch file holds every entry stored since the last batch began, but the batcher takes at most
    /// a batch's worth: the rest are written again to the new file, or ending the old one would delete the
    /// only copy of entries not yet sent.
    /// </summary>
    private void CarryOverUntaken(List<LogEntry> taken)
    {
        if (fileLogStorage == null || storedNotTaken.Count == 0) return;
        // With A, B and C written, A taken by this batch and B dropped, only C is written again.
        var inBatch = new HashSet<object>(taken, ReferenceEqualityComparer.Instance);
        var untaken = new List<LogEntry>();
        foreach (LogEntry entry in storedNotTaken)
        {
            // Dropped entries left the batcher: like a sent one, their line goes with the old file.
            if (!inBatch.Remove(entry) && !droppedNotTaken.Remove(entry)) untaken.Add(entry);
        }
        // Marks still left have no line in the list just checked; kept, they would pile up.
        droppedNotTaken.Clear();
        // Starts empty because StoreQueued, called below, lists each carried entry again.
        storedNotTaken = new List<LogEntry>(untaken.Count);
        foreach (LogEntry entry in untaken) StoreQueued(entry);
    }

    /// <summary>
    /// Loaded entries go straight to the batcher and are not written a second time here.
    /// </summary>
    private void OnJobLoaded(object? sender, JobEventArgs<LogEntry> args)
    {
        if (!Usable) return;
        logBatcher!.Add(args.Job);
    }

    private void OnLogJobDropped(object? sender, JobDroppedEventArgs<LogEntry> args)
    {
        // Noted only with a storage, because CarryOverUntaken empties the set only then; otherwise
        // it would grow with every drop.
        if (fileLogStorage != null) droppedNotTaken.Add(args.Job);
        // Read once into a local, so a handler removed between the test and the call can't leave a
        // null to invoke.
        EventHandler<LogEntryDroppedEventArgs>? handlers = Volatile.Read(ref onCallDropped);
        if (handlers == null) return;
        handlers(this, ToDropped(args));
    }

    /// <summary>
    /// A canceled job is told apart by its reason text: CallsSentMaxFloodControl gives the cause of
    /// that name, while any other text, or null, gives Canceled with the reason passed on. A cause
    /// not listed becomes Canceled with the reason unknown.
    /// </summary>
    internal static LogEntryDroppedEventArgs ToDropped(JobDroppedEventArgs<LogEntry> args) => args.Cause switch
    {
        JobDroppedCause.QueueSizeExceeded => new(args.Job, LogEntryDroppedCause.QueueSizeExceeded, args.CancelReason),
        JobDroppedCause.MaxRetriesReached => new(args.Job, LogEntryDroppedCause.MaxRetriesReached, args.CancelReason),
        JobDroppedCause.Canceled => args.CancelReason switch
        {
            CallsSentMaxFloodControlReason => new(args.Job, LogEntryDroppedCause.CallsSentMaxFloodControl, args.CancelReason),
            BatchesSentMaxFloodControlReason => new(args.Job, LogEntryDroppedCause.BatchesSentMaxFloodControl, args.CancelReason),
            _ => new(args.Job, LogEntryDroppedCause.Canceled, args.CancelReason),
        },
        _ => new(args.Job, LogEntryDroppedCause.Canceled, UnknownReason),
    };

    /// <summary>
    /// A new value replaces the one under the same key and other keys stay: a=1, b=2 merged with
    /// b=3 gives a=1, b=3.
    /// </summary>
    private void MergeModifiers(Dictionary<string, string>? batchModifiers)
    {
        if (batchModifiers == null || batchModifiers.Count == 0) return;
        foreach (KeyValuePair<string, string> pair in batchModifiers) cachedBatchModifiers[pair.Key] = pair.Value;
        if (prefs == null) return;
        // The whole merged set is written, not just the new pairs, since it replaces the text
        // saved before.
        prefs.SetString(BatchModifiersPreferencesKey, Json.Serialize(cachedBatchModifiers) ?? string.Empty);
        prefs.Save();
    }

    /// <summary>
    /// Text that can't be parsed, or that is not a JSON object, is passed over and the set stays as
    /// it was. Values that are not texts are converted with the invariant culture, so a number
    /// reads the same under every locale.
    /// </summary>
    private void LoadCachedModifiers()
    {
        if (prefs == null) return;
        string text = prefs.GetString(BatchModifiersPreferencesKey, string.Empty);
        if (string.IsNullOrEmpty(text)) return;
        object? parsed;
        try
        {
            parsed = Json.Deserialize(text);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            return;
        }
        if (parsed is not Dictionary<string, object> map) return;
        foreach (KeyValuePair<string, object> pair in map)
            cachedBatchModifiers[pair.Key] = Convert.ToString(pair.Value, CultureInfo.InvariantCulture) ?? string.Empty;
    }

    /// <summary>
    /// The arguments go on unchanged, so their task is that of the inner send and not the completed
    /// one that Log returns here; only the sender becomes this service.
    /// </summary>
    private void PassBeginLog(object? sender, LogEventArgs<Result> args) => RaiseBeginLog(this, args);

    private void PassBeginLogBatch(object? sender, LogEventArgs<LogBatchResult> args) => RaiseBeginLogBatch(this, args);
}
