/*
 * Takes a track call from the caller to the post and settles the outcome. Queue, LogBatch and
 * QueueMulti feed AddTrackCall, which stamps, limits and routes the call to one of two batcher and
 * storage pairs; calls loaded from disk enter there too. The batchers raise HandleOnBeforeBatch
 * for the send limits and use SendTrackBatch to post, and CompleteBatch tells them through the
 * retry callback what became of the jobs. Both priorities share the flood windows and the disposed
 * flag. A constructor whose checks fail leaves the service disposed from the start.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Welkor.Core.ErrorHandling;
using Welkor.Core.Net;
using Welkor.Core.Tasks;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Track;

/// <summary>
/// The tracking API the game uses: each call is stamped, checked against the queued-calls flood limit, queued in
/// the batcher of its priority and stored in that priority's queue file; each batch is checked against the
/// batch and sent-calls limits and posted when the device is online with a signed-in user.
/// </summary>
/// <remarks>
/// One classifier decides a batch's fate once its queue file is ended: a success or a failure that sending again
/// cannot mend is done; a retryable failure (or a task that faulted or was canceled) is a counted retry and its
/// calls are stored again; offline or signed out, an uncounted retry that began no batch file. Completions are
/// handed to the main thread through the heartbeat, so the batchers are only ever touched there.
/// </remarks>
public partial class BatchedTrackService : BatchedTrackServiceBase
{
    /// <summary>
    /// Serves as a job's CancelReason and as a case label in HandleOnJobDropped, so a subscriber
    /// that cancels with this same text is reported as flood control.
    /// </summary>
    public const string BatchesSentMaxFloodControlReason = "BatchesSentMaxFloodControl";
    public const string CallsSentMaxFloodControlReason = "CallsSentMaxFloodControl";
    public const string LoadedWhenDisposedReason = "Loaded a track call from disk, but when dispatched, service was disposed.";

    private readonly TrackServiceBase? trackService;
    private readonly IServiceClient? serviceClient;
    private readonly TrackHooks? trackHooks;
    private readonly IBatchedTrackStorage? normalPriorityStorage;
    private readonly IBatchedTrackStorage? highPriorityStorage;
    private readonly Batcher<TrackCallBase>? batcher;
    private readonly Batcher<TrackCallBase>? highPriorityBatcher;
    private readonly INetStatus? netStatus;
    /// <summary>
    /// Stands when the constructor gets no check: calls then all count as normal priority.
    /// </summary>
    private readonly Func<TrackCallBase, bool> checkHighPriority = static _ => false;
    private readonly BatchedTrackSettings? batchedTrackSettings;
    /// <summary>
    /// The windows count both priorities together, so a burst of normal calls also uses up the
    /// allowance of high priority ones.
    /// </summary>
    private readonly FloodWindow batchFloodWindow = new();
    private readonly FloodWindow callSentFloodWindow = new();
    private readonly FloodWindow callQueuedFloodWindow = new();
    /// <summary>
    /// Finished tasks built once and shared between callers, which spares a new task and result for
    /// each logged call.
    /// </summary>
    private readonly Task<Result> successTask;
    private readonly Task<Result> disposedTask;
    private readonly Task<Result> preconditionTask;
    private readonly TrackAppLoadIdProviderBase? appLoadIdProvider;
    private readonly IHeartBeat? heartBeat;
    /// <summary>
    /// Filled on whichever thread finishes a post and emptied by RunCompletions on the heartbeat,
    /// so it must be a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<Action> completions = new();
    /// <summary>
    /// Also true when the constructor's checks failed. Code that uses the nullable fields with !
    /// relies on this being tested first.
    /// </summary>
    private bool disposed;

    public BatchedTrackService(TrackServiceBase trackService, IServiceClient serviceClient, INetStatus netStatus, IHeartBeat heartBeat,
        BatchedTrackSettings batchedTrackSettings, IBatchedTrackStorage normalPriorityStorage, IBatchedTrackStorage highPriorityStorage,
        Func<TrackCallBase, bool>? checkHighPriority, TrackAppLoadIdProviderBase appLoadIdProvider, TrackHooks trackHooks)
    {
        Result success = Result.Success();
        success.PreventUncheckedError();
        successTask = Task.FromResult(success);
        disposedTask = Task.FromResult(Result.Error(new ErrorInfo(TrackCallDroppedCause.ServiceDisposed, "BatchedTrackService is disposed", null, null)));
        preconditionTask = Task.FromResult(Result.Error(TrackCallDroppedCause.PreconditionFailed, "Precondition failed"));

        // The checks run to the end and are judged together below. checkHighPriority is left out
        // because null is allowed for it.
        var checks = new MultiPreconditions();
        checks.NotNull(trackService, "trackService");
        checks.NotNull(serviceClient, "serviceClient");
        checks.NotNull(netStatus, "netStatus");
        checks.NotNull(heartBeat, "heartBeat");
        checks.NotNull(batchedTrackSettings, "batchedTrackSettings");
        checks.NotNull(normalPriorityStorage, "normalPriorityStorage");
        checks.NotNull(highPriorityStorage, "highPriorityStorage");
        checks.NotNull(appLoadIdProvider, "appLoadIdProvider");
        checks.NotNull(trackHooks, "trackHooks");
        if (!checks.IsSuccessful)
        {
            // No exception is thrown. Log calls then answer with the disposed error, and Dispose
            // returns at once, since nothing has been subscribed or created yet.
            disposed = true;
            return;
        }

        this.trackService = trackService;
        this.serviceClient = serviceClient;
        this.netStatus = netStatus;
        this.heartBeat = heartBeat;
        this.batchedTrackSettings = batchedTrackSettings;
        this.normalPriorityStorage = normalPriorityStorage;
        this.highPriorityStorage = highPriorityStorage;
        this.appLoadIdProvider = appLoadIdProvider;
        this.trackHooks = trackHooks;
        if (checkHighPriority != null) this.checkHighPriority = checkHighPriority;

        // Before the batchers subscribe: a beat first finishes the batches that completed, then starts new ones.
        heartBeat.HeartBeat += RunCompletions;
        // Storage and priority flag are bound in the lambda, so SendTrackBatch serves both
        // batchers; retry is how it reports the fate of the jobs.
        batcher = new Batcher<TrackCallBase>(heartBeat,
            (jobs, retry) => SendTrackBatch(jobs, retry, normalPriorityStorage, false), batchedTrackSettings.NormalPrioritySettings);
        highPriorityBatcher = new Batcher<TrackCallBase>(heartBeat,
            (jobs, retry) => SendTrackBatch(jobs, retry, highPriorityStorage, true), batchedTrackSettings.HighPrioritySettings);
        batcher.OnBeforeBatch += (_, e) => HandleOnBeforeBatch(false, e);
        highPriorityBatcher.OnBeforeBatch += (_, e) => HandleOnBeforeBatch(true, e);
        batcher.OnJobDropped += (_, e) => HandleOnJobDropped(false, e);
        highPriorityBatcher.OnJobDropped += (_, e) => HandleOnJobDropped(true, e);
        // Both batchers and both subscriptions must exist before the first Init, because a loaded
        // call goes straight to AddTrackCall and may belong to either priority, whichever file
        // held it.
        normalPriorityStorage.OnTrackCallsLoaded += HandleTrackCallsLoaded;
        highPriorityStorage.OnTrackCallsLoaded += HandleTrackCallsLoaded;
        normalPriorityStorage.Init();
        highPriorityStorage.Init();
    }

    public override event EventHandler<CancelableTrackBatchEventArgs>? OnBeforeSend;
    public override event EventHandler<TrackCallDroppedEventArgs>? OnCallDropped;
    public override event EventHandler<TrackBatchEventArgs>? OnAfterSent;
    public override event EventHandler<TrackCallEventArgs>? OnTrackCallLoaded;
    public override event EventHandler<OnBatchFlushEventArgs>? OnBatchFlush;

    /// <summary>
    /// The disposed test comes first because the provider is null after a failed constructor.
    /// </summary>
    public override long? AppLoadId => disposed ? null : appLoadIdProvider!.CurrentAppLoadId(this);

    // The provider gets this service, so the run's metadata is queued with the other calls rather than posted alone.
    public override long? InitializeAppLoadId() => disposed ? null : appLoadIdProvider!.InitializeAppLoadId(this);

    public override long? RefreshAppLoadId() => disposed ? null : appLoadIdProvider!.RefreshAppLoadId(this);

    /// <summary>
    /// Needs no disposed test: without a trackService, callers still get a plain JSON factory
    /// instead of null.
    /// </summary>
    public override TrackCallFactoryBase GetTrackCallFactory() => trackService?.GetTrackCallFactory() ?? new JsonTrackCallFactory();

    /// <summary>Queues each call as its own Log operation would, answering one success per call.</summary>
    public override Task<Result<LogBatchResult, LogBatchError>> LogBatch(IReadOnlyList<TrackCallBase> calls)
    {
        if (disposed) return Task.FromResult(Result<LogBatchResult, LogBatchError>.Error(new LogBatchError(false), "BatchedTrackService is disposed"));
        if (!Preconditions.NotNull(calls, "calls")) return Task.FromResult(Result<LogBatchResult, LogBatchError>.Error(new LogBatchError(false), "Precondition failed"));
        // Results match the input by position. A null entry, which Queued skips, and a call
        // dropped by flood control are answered as successes too.
        var results = new List<Result<LogBatchCallError>>(calls.Count);
        foreach (TrackCallBase call in calls)
        {
            Queued(call);
            results.Add(Result<LogBatchCallError>.Success());
        }
        return Task.FromResult(Result<LogBatchResult, LogBatchError>.Success(new LogBatchResult(results)));
    }

    public override Task<TrackMultiResult> LogMulti(IReadOnlyList<TrackCallBase> calls) => QueueMulti(calls);

    public override Task<TrackMultiResult> LogMultiCount(IReadOnlyList<TrackCallBase> calls) => QueueMulti(calls);

    public override void SendImmediately()
    {
        if (!Preconditions.False(disposed, "disposed")) return;
        // These batches still pass through SendTrackBatch, so offline or signed out their calls go
        // back to the batcher.
        batcher!.SendBatchImmediately();
        highPriorityBatcher!.SendBatchImmediately();
    }

    public override void PauseBatchers()
    {
        // Null after a failed constructor, hence the ?. calls. Pausing does not stop AddTrackCall
        // from queuing and storing new calls.
        batcher?.Pause();
        highPriorityBatcher?.Pause();
    }

    public override void ResumeBatchers()
    {
        batcher?.Resume();
        highPriorityBatcher?.Resume();
    }

    public override void Dispose()
    {
        if (disposed) return;
        // Set before the teardown, so a handler run during it already sees a disposed service. The
        // batchers go before the storages that their batches use.
        disposed = true;
        heartBeat!.HeartBeat -= RunCompletions;
        batcher!.Dispose();
        highPriorityBatcher!.Dispose();
        normalPriorityStorage!.Dispose();
        highPriorityStorage!.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Success is returned even when AddTrackCall drops the call, because a limit is reported
    /// through OnCallDropped and not through the result.
    /// </summary>
    private Task<Result> Queue(Func<TrackCallFactoryBase, TrackCallBase?> create)
    {
        if (disposed) return disposedTask;
        try
        {
            TrackCallBase? call = create(trackService!.GetTrackCallFactory());
            if (call == null) return preconditionTask;
            AddTrackCall(call, store: true, newCall: true, writePlayerId: true);
            return successTask;
        }
        catch (Exception e)
        {
            // Catches throws from the factory and also from hooks or event handlers run inside
            // AddTrackCall, so logging does not throw into the caller.
            return Task.FromResult(Result.Error(null, "Exception has been thrown in BatchedTrackService.", null, e));
        }
    }

    private void Queued(TrackCallBase call)
    {
        if (call != null) AddTrackCall(call, store: true, newCall: true, writePlayerId: true);
    }

    private Task<TrackMultiResult> QueueMulti(IReadOnlyList<TrackCallBase> calls)
    {
        if (disposed) return Task.FromResult(TrackMultiResult.Error(new ErrorInfo(TrackCallDroppedCause.ServiceDisposed, "BatchedTrackService is disposed", null, null), false));
        if (!Preconditions.NotNull(calls, "calls")) return Task.FromResult(TrackMultiResult.Error(new ErrorInfo(TrackCallDroppedCause.PreconditionFailed, "Precondition failed", null, null), false));
        // One flag per input position: three calls give three trues, even if one entry is null and
        // was skipped.
        var flags = new bool[calls.Count];
        for (int i = 0; i < calls.Count; i++)
        {
            Queued(calls[i]);
            flags[i] = true;
        }
        return Task.FromResult(TrackMultiResult.Success(flags));
    }

    private void AddTrackCall(TrackCallBase call, bool store, bool newCall, bool writePlayerId)
    {
        // Null for other call types, which pass through without stamps because the stamps are JSON
        // fields. Stamping comes before queuing and storing, so batch and file carry the same
        // data.
        var json = call as JsonTrackCall;
        if (newCall)
        {
            long? appLoadId = appLoadIdProvider!.CurrentAppLoadId(this);
            if (appLoadId.HasValue) json?.Json.Put(TrackServiceConstants.AppLoadId, appLoadId.Value.ToString(CultureInfo.InvariantCulture));
            // Raised ahead of the flood and validity checks, so calls that are turned away below
            // are counted as generated too.
            trackHooks!.RaiseTrackCallsGenerated(call.TrackType, 1);
        }
        // Read when the call is queued, not when it is sent, so a later change of player does not
        // alter it.
        if (writePlayerId && serviceClient!.Session is { HasPlayerId: true } session)
            json?.Json.Put(TrackServiceConstants.PlayerId, session.PlayerId.ToString());
        BatchedTrackSettings settings = batchedTrackSettings!;
        // A result above zero means the limit is exceeded: the call is reported as dropped and is
        // neither queued nor stored.
        if (callQueuedFloodWindow.Check(1, settings.MaxCallsQueuedBeforeFlood, settings.FloodTime) > 0)
        {
            RaiseDropped(call, checkHighPriority(call), TrackCallDroppedCause.CallsQueuedMaxFloodControl, null);
            return;
        }
        if (!IsValid(call)) return;
        if (checkHighPriority(call))
        {
            highPriorityBatcher!.Add(call);
            if (store) highPriorityStorage!.Store(call);
        }
        else
        {
            batcher!.Add(call);
            if (store) normalPriorityStorage!.Store(call);
        }
    }

    /// <summary>
    /// An empty type or one holding a NUL character keeps a call out of the batchers and, after a
    /// failed post, out of the queue file.
    /// </summary>
    private static bool IsValid(TrackCallBase call) => !string.IsNullOrEmpty(call.TrackType) && !call.TrackType.Contains('\0');

    private void HandleOnBeforeBatch(bool isHighPriority, JobBatchEventArgs<TrackCallBase> e)
    {
        // Subscribers go first, so jobs they cancel do not count towards the sent-calls limit; the
        // batch itself still counts towards the batch limit.
        OnBeforeSend?.Invoke(this, new CancelableTrackBatchEventArgs(e.Jobs, isHighPriority));
        BatchedTrackSettings settings = batchedTrackSettings!;
        if (batchFloodWindow.Check(1, settings.MaxBatchesSentBeforeFlood, settings.FloodTime) > 0)
        {
            foreach (CancelableJob<TrackCallBase> job in e.Jobs) Cancel(job, BatchesSentMaxFloodControlReason);
            return;
        }
        int n = 0;
        foreach (CancelableJob<TrackCallBase> job in e.Jobs)
        {
            if (!job.IsCanceled) n++;
        }
        int excess = callSentFloodWindow.Check(n, settings.MaxCallsSentBeforeFlood, settings.FloodTime);
        if (excess <= 0) return;
        // With 10 live jobs and an excess of 3, keep is 7: the first seven stay and the last three
        // are canceled.
        int keep = n - excess;
        foreach (CancelableJob<TrackCallBase> job in e.Jobs)
        {
            if (job.IsCanceled) continue;
            if (keep > 0) keep--;
            else Cancel(job, CallsSentMaxFloodControlReason);
        }
    }

    private static void Cancel(CancelableJob<TrackCallBase> job, string reason)
    {
        // A job that a subscriber already canceled keeps its own reason.
        if (job.IsCanceled) return;
        job.IsCanceled = true;
        job.CancelReason = reason;
    }

    private void HandleOnJobDropped(bool isHighPriority, JobDroppedEventArgs<TrackCallBase> e)
    {
        // Skips the mapping when nobody listens. Below, the two flood reasons become causes of
        // their own with no text, while another cancel reason is passed on under Canceled.
        if (OnCallDropped == null) return;
        (TrackCallDroppedCause cause, string? reason) = e.Cause switch
        {
            JobDroppedCause.QueueSizeExceeded => (TrackCallDroppedCause.QueueSizeExceeded, null),
            JobDroppedCause.MaxRetriesReached => (TrackCallDroppedCause.MaxRetriesReached, null),
            JobDroppedCause.Canceled => e.CancelReason switch
            {
                CallsSentMaxFloodControlReason => (TrackCallDroppedCause.CallsSentMaxFloodControl, null),
                BatchesSentMaxFloodControlReason => (TrackCallDroppedCause.BatchesSentMaxFloodControl, (string?)null),
                _ => (TrackCallDroppedCause.Canceled, e.CancelReason),
            },
            _ => (TrackCallDroppedCause.Canceled, "unknown"),
        };
        RaiseDropped(e.Job, isHighPriority, cause, reason);
    }

    private void RaiseDropped(TrackCallBase call, bool isHighPriority, TrackCallDroppedCause cause, string? reason) =>
        OnCallDropped?.Invoke(this, new TrackCallDroppedEventArgs(call, isHighPriority, cause, reason));

    private void SendTrackBatch(IEnumerable<TrackCallBase> jobs, Action<BatchRetryType> retry, IBatchedTrackStorage storage, bool isHighPriority)
    {
        // Tested for each batch at sending time, since both can change after a call was queued.
        if (!netStatus!.IsOnline || !serviceClient!.HasUserAuth)
        {
            // Nothing was begun: the calls stay in the current queue file and go back into the batcher as they were.
            retry(BatchRetryType.UncountedRetry);
            RaiseOnBatchFlush(false, isHighPriority);
            return;
        }
        // Fixed as a list because the jobs are walked more than once: for tagging, posting and
        // perhaps storing again.
        var calls = jobs as IReadOnlyList<TrackCallBase> ?? jobs.ToList();
        foreach (TrackCallBase call in calls) call.Tag |= TrackCallTag.ProcessedThroughBatchedTrackService;
        // Begun before the post, and the id is kept so that CompleteBatch can end the matching
        // queue file.
        int batchId = storage.BeginBatch();
        Task<Result<LogBatchResult, LogBatchError>> task;
        try
        {
            task = trackService!.LogBatch(calls);
        }
        catch (Exception e)
        {
            // A direct throw becomes a faulted task, so it also reaches CompleteBatch: the begun
            // batch is ended and the calls get a counted retry.
            task = Task.FromException<Result<LogBatchResult, LogBatchError>>(e);
        }
        // A post that has already finished is settled here and now instead of waiting for the next
        // beat.
        if (task.IsCompleted)
        {
            CompleteBatch(task, calls, retry, storage, batchId, isHighPriority);
            return;
        }
        // The continuation may run on another thread, so it does no more than enqueue; touching
        // the batcher or storage there would race with the heartbeat.
        task.ContinueWith(done => completions.Enqueue(() => CompleteBatch(done, calls, retry, storage, batchId, isHighPriority)),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void RunCompletions()
    {
        while (completions.TryDequeue(out Action? complete)) complete();
    }

    private void CompleteBatch(Task<Result<LogBatchResult, LogBatchError>> task, IReadOnlyList<TrackCallBase> calls,
        Action<BatchRetryType> retry, IBatchedTrackStorage storage, int batchId, bool isHighPriority)
    {
        // Whatever the outcome, the file that was current while the batch was taken goes, with every line in it.
        if (!storage.IsDisposed) storage.EndBatch(batchId);
        if (IsDone(task))
        {
            // The batcher is answered before the events are raised, so handlers find the batch
            // already settled.
            retry(BatchRetryType.None);
            OnAfterSent?.Invoke(this, new TrackBatchEventArgs(calls, storage == highPriorityStorage));
            RaiseOnBatchFlush(true, isHighPriority);
            return;
        }
        retry(BatchRetryType.CountedRetry);
        // EndBatch removed the file that held these calls, so they are stored again to stay on
        // disk. The test is needed because a handler run earlier may have disposed the service.
        if (!disposed)
        {
            foreach (TrackCallBase call in calls)
            {
                if (!IsValid(call)) continue;
                (checkHighPriority(call) ? highPriorityStorage! : normalPriorityStorage!).Store(call);
            }
        }
        RaiseOnBatchFlush(false, isHighPriority);
    }

    /// <summary>A success, or an error that sending the same batch again cannot mend.</summary>
    private static bool IsDone(Task<Result<LogBatchResult, LogBatchError>> task)
    {
        // Tested first because reading Result from a faulted or canceled task would throw.
        if (!task.IsCompletedSuccessfully) return false;
        Result<LogBatchResult, LogBatchError> result = task.Result;
        // An error whose ErrorValue is null also counts as done, because the pattern needs a value
        // with IsRetryable true.
        return result.IsSuccessful || result.ErrorValue is not { IsRetryable: true };
    }

    private void RaiseOnBatchFlush(bool success, bool isHighPriority)
    {
        if (!Preconditions.False(disposed, "BatchedTrackService was already disposed when calling RaiseOnBatchFlush()")) return;
        OnBatchFlush?.Invoke(this, new OnBatchFlushEventArgs(success, isHighPriority));
    }

    private void HandleTrackCallsLoaded(object? sender, TrackCallEventArgs e)
    {
        TrackCallBase call = e.TrackCall;
        if (call == null) return;
        // Priority is decided afresh and not by the storage that raised the event, so a call can
        // move to the other queue after a restart.
        bool isHighPriority = checkHighPriority(call);
        IBatchedTrackStorage storage = isHighPriority ? highPriorityStorage! : normalPriorityStorage!;
        if (disposed || storage.IsDisposed)
        {
            RaiseDropped(call, isHighPriority, TrackCallDroppedCause.ServiceDisposed, LoadedWhenDisposedReason);
            return;
        }
        // newCall false keeps the app load id from the run that made the call and avoids counting
        // it as generated twice; writePlayerId false keeps its player. It is stored again, and the
        // queued-calls limit applies to it as well.
        AddTrackCall(call, store: true, newCall: false, writePlayerId: false);
        OnTrackCallLoaded?.Invoke(this, new TrackCallEventArgs(call));
    }
}
