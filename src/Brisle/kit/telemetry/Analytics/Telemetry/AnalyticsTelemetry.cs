/*
 * Holds the state of the telemetry and the frame its operations run in: CanRun refuses them after
 * disposal or before the start, and an exception inside them comes back as false. BeginProcessing
 * starts the send clocks and sets the limiters, which are 0 until then. The heartbeat walks the
 * begun events and flows from the oldest id and stops at the first that is young enough. Flows
 * that are too old go to CountCodeFlow, which counts them by key and outcome and sends the whole
 * map when the interval has passed.
 */
using System.Diagnostics;
using System.Globalization;
using Welkor.Core.ErrorHandling;
using Welkor.Metrics.Analytics.Adapters;

namespace Welkor.Metrics.Analytics;

/// <summary>
/// The analytics telemetry: begun recorded events and code flows, the counts of how flows ended, and a heartbeat
/// that drops events left unfinished and counts flows never ended as missing. Main thread only.
/// </summary>
public partial class AnalyticsTelemetry : DefaultAnalyticsTelemetryBase
{
    private const string DisposedText = "AnalyticsTelemetry was already disposed when calling ";
    private const string CodeFlowLimitText = "The TelemetryCodeFlowLimit of {0} has been reached";

    /// <summary>
    /// Stays null when the constructor was given a null argument; IsActive and CanRun test for that
    /// before using it.
    /// </summary>
    private readonly SharedState mSharedState = null!;
    private readonly AnalyticsHooksBase mHooks = null!;
    /// <summary>
    /// Sorted by id and so in the order of beginning, which lets the heartbeat stop its walk early.
    /// </summary>
    private readonly SortedDictionary<RecordedEventId, InitialRecordedEvent> mBegunRecordedEvents = new();
    private readonly SortedDictionary<CodeFlowId, InitialCodeFlow> mBegunCodeFlows = new();
    private readonly SortedDictionary<CodeFlowKey, CodeFlowRecords> mCodeFlowCounts = new();
    private Stopwatch? mStopwatch;
    private DateTime mLastTimeSentCodeFlowUtc = AnalyticsService.ZeroUtcValue;
    /// <summary>
    /// Elapsed time at the last heartbeat that walked the maps, not at the last call of
    /// OnHeartBeat.
    /// </summary>
    private TimeSpan lastHeartBeatElapsedTime = TimeSpan.Zero;
    private bool mDisposed;

    public AnalyticsTelemetry(SharedState sharedState, AnalyticsHooksBase hooks)
    {
        // Assigned before the checks, so the property is set even when the constructor returns
        // early.
        ElapsedTimeFunction = DefaultElapsedTime;
        var checks = new MultiPreconditions();
        checks.NotNull(sharedState, "sharedState");
        checks.NotNull(hooks, "hooks");
        if (!checks.IsSuccessful) return;
        mSharedState = sharedState;
        mHooks = hooks;
        // Must follow the assignment of mSharedState, from which it reads the settings and the log
        // service.
        SubscribeToLogService();
    }

    /// <summary>The elapsed-time source; by default a stopwatch started at its first use.</summary>
    public Func<TimeSpan> ElapsedTimeFunction { get; set; }

    public DateTime LastTimeSentRecordedEventUtc { get; private set; } = AnalyticsService.ZeroUtcValue;

    /// <summary>
    /// Factor on the send interval for recorded events: 1 from BeginProcessing on, then multiplied
    /// after each send.
    /// </summary>
    public float CurrentSentRecordedEventLimiter { get; private set; }

    public float CurrentSentCodeFlowLimiter { get; private set; }

    /// <summary>
    /// Read when a log call begins, so a change affects only calls that begin later.
    /// </summary>
    public string? LogServiceUserData { get; set; }

    /// <summary>
    /// Asks without going through Preconditions or CheckStarted as CanRun does, so FinishTelemetry
    /// can use it for tasks that complete after disposal.
    /// </summary>
    public override bool IsActive => !mDisposed && mSharedState != null && mSharedState.HasStarted;

    /// <summary>Flows never ended, still waiting for the heartbeat that reports them.</summary>
    public int BegunCodeFlowCount => mBegunCodeFlows.Count;

    public int BegunRecordedEventCount => mBegunRecordedEvents.Count;

    public override bool BeginProcessing() => Run(nameof(BeginProcessing), () =>
    {
        // Both intervals start from now; counted from the initial zero date, they would already
        // have passed at the first sample.
        DateTime now = mSharedState.UtcNow;
        LastTimeSentRecordedEventUtc = now;
        mLastTimeSentCodeFlowUtc = now;
        CurrentSentRecordedEventLimiter = 1.0f;
        CurrentSentCodeFlowLimiter = 1.0f;
    });

    // Without the closures of the shared frame: it runs with every frame time.
    public override bool OnHeartBeat()
    {
        if (!CanRun(nameof(OnHeartBeat))) return false;
        try
        {
            TimeSpan elapsed = ElapsedTimeFunction();
            // Most frames end here; the maps are walked only once a full period has passed since
            // the last walk.
            if (elapsed - lastHeartBeatElapsedTime < mSharedState.Settings!.TelemetryHeartBeatPeriod) return true;
            lastHeartBeatElapsedTime = elapsed;
            DiscardOldRecordedEvents(elapsed);
            CountMissingCodeFlows(elapsed);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    public override bool OnAppPaused() => Run(nameof(OnAppPaused), () =>
    {
        TimeSpan elapsed = ElapsedTimeFunction();
        foreach (InitialRecordedEvent e in mBegunRecordedEvents.Values) e.RecordAppPausedTime(elapsed);
    });

    /// <summary>
    /// Adds the time since the pause to what each event leaves out. An event begun at 10 s, paused
    /// at 20 s, resumed at 50 s and ended at 60 s lasts 60 - 10 - 30 = 20 s.
    /// </summary>
    public override bool OnAppResumed() => Run(nameof(OnAppResumed), () =>
    {
        TimeSpan elapsed = ElapsedTimeFunction();
        foreach (InitialRecordedEvent e in mBegunRecordedEvents.Values) e.RecordAppResumedTime(elapsed);
    });

    /// <summary>
    /// The null test covers a constructor that returned early, and mDisposed keeps a second call
    /// from unsubscribing again. Events and flows still begun are neither ended nor sent.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        if (!mDisposed && mSharedState != null) UnsubscribeFromLogService();
        mDisposed = true;
    }

    /// <summary>
    /// Lets operations without a result of their own share the frame: finishing without an
    /// exception counts as true.
    /// </summary>
    private bool Run(string operation, Action work) => Run(operation, () =>
    {
        work();
        return true;
    });

    /// <summary>
    /// The first test short-circuits while not disposed, so the message is put together only when
    /// it is needed.
    /// </summary>
    private bool CanRun(string operation) =>
        (!mDisposed || Preconditions.False(mDisposed, DisposedText + operation + "()")) && mSharedState != null
        && mSharedState.CheckStarted(operation);

    /// <summary>
    /// An exception ends here as false and does not reach the game; what the work changed before it
    /// threw stays changed.
    /// </summary>
    private bool Run(string operation, Func<bool> work)
    {
        if (!CanRun(operation)) return false;
        try
        {
            return work();
        }
        catch (Exception)
        {
            return false;
        }
    }

    private void DiscardOldRecordedEvents(TimeSpan elapsed)
    {
        TimeSpan limit = mSharedState.Settings!.DiscardRecordedEventTimeSpan;
        // Collected first, because removing from a SortedDictionary while enumerating it makes the
        // enumerator throw.
        var old = new List<KeyValuePair<RecordedEventId, InitialRecordedEvent>>();
        foreach (var pair in mBegunRecordedEvents)
        {
            // Events further on began later, so the first one under the limit ends the walk. Time
            // in the background does not count towards the age.
            if (pair.Value.GetDuration(elapsed) < limit) break;
            old.Add(pair);
        }
        foreach (var (id, e) in old)
        {
            // Removed before the hook is raised, so a handler that throws can't leave the event to
            // be discarded again.
            mBegunRecordedEvents.Remove(id);
            mHooks.RaiseDiscardedRecordedEvent(e.Phase, e.UserData, e.EventName, e.EventUserData);
        }
    }

    private void CountMissingCodeFlows(TimeSpan elapsed)
    {
        TimeSpan limit = mSharedState.Settings!.MissingCodeFlowTimeSpan;
        var old = new List<KeyValuePair<CodeFlowId, InitialCodeFlow>>();
        foreach (var pair in mBegunCodeFlows)
        {
            // A flow begun at 10 s with a limit of 60 s counts as missing from 70 s on. Unlike for
            // recorded events, time in the background is not taken off.
            if (pair.Value.BeginTime + limit > elapsed) break;
            old.Add(pair);
        }
        for (int i = 0; i < old.Count; i++)
        {
            var (id, flow) = old[i];
            mBegunCodeFlows.Remove(id);
            var key = new CodeFlowKey(flow.Phase, flow.UserData, flow.CodeFlowName, flow.CodeFlowUserData);
            // One send for the whole walk: only the last flow counted may trigger it.
            CountCodeFlow(key, CodeFlowState.Missing, null, allowSend: i == old.Count - 1);
            mHooks.RaiseMissingCodeFlow(flow.Phase, flow.UserData, flow.CodeFlowName, flow.CodeFlowUserData);
        }
    }

    /// <summary>
    /// Adds one to the count for this state and info under the key, then sends all keys if
    /// allowSend is set and the interval has passed.
    /// </summary>
    private void CountCodeFlow(CodeFlowKey key, CodeFlowState state, string? info, bool allowSend)
    {
        // A full map counts nothing more, not even for a key it holds; the send below still runs, since only a send
        // empties the map again.
        int limit = mSharedState.Settings!.TelemetryCodeFlowLimit;
        if (Preconditions.True(mCodeFlowCounts.Count < limit, CodeFlowLimitText, limit))
        {
            if (!mCodeFlowCounts.TryGetValue(key, out CodeFlowRecords? records))
            {
                records = new CodeFlowRecords();
                mCodeFlowCounts.Add(key, records);
            }
            // The info is part of the key, so failures with different messages are counted apart.
            var recordKey = new RecordKey(state, info);
            records.Counts[recordKey] = records.Counts.GetValueOrDefault(recordKey) + 1;
        }

        DateTime now = mSharedState.UtcNow;
        double waitSeconds = mSharedState.Settings.SendCodeFlowEveryTimeSpan.TotalSeconds * CurrentSentCodeFlowLimiter;
        if (!allowSend || mLastTimeSentCodeFlowUtc.AddSeconds(waitSeconds) > now) return;
        foreach (var (flowKey, flowRecords) in mCodeFlowCounts) SendCodeFlow(flowKey, flowRecords);
        // Cleared only after every key went out; if a send throws, the counts stay and the next
        // allowed call tries again.
        mCodeFlowCounts.Clear();
        CurrentSentCodeFlowLimiter *= mSharedState.Settings.SentCodeFlowLimiterMultiplier;
        mLastTimeSentCodeFlowUtc = now;
    }

    private void SendCodeFlow(CodeFlowKey key, CodeFlowRecords records)
    {
        // The sum over all outcomes of this flow goes with each of them, so shares can be worked
        // out: 3 successes and 1 failure are sent as 3 and 1, each with a total of 4.
        int n = records.Counts.Values.Sum();
        string total = n.ToString(CultureInfo.InvariantCulture);
        string phase = SharedState.GetCurrentGamePhase(key.Phase, key.UserData);
        LogServiceBase? logService = mSharedState.LogServiceFacade;
        if (logService == null)
        {
            foreach (var (record, count) in records.Counts)
            {
                // The info is appended only when there is some, as in Failure_TaskFaulted against
                // plain Success.
                string stateText = string.IsNullOrEmpty(record.Info) ? record.State.ToString() : record.State + "_" + record.Info;
                string? flowUserData = string.IsNullOrEmpty(key.CodeFlowUserData) ? null : key.CodeFlowUserData;
                mSharedState.TrackServiceFacade!.LogCount("code_flow", count,
                    new Taxonomy(default, key.CodeFlowName, phase, stateText, total, flowUserData), mSharedState.SessionId, null);
            }
            return;
        }
        logService.StartBatch();
        foreach (var (record, count) in records.Counts)
        {
            var builder = new LogPerformanceBuilder();
            mSharedState.FillBuilder(builder, key.Phase, key.UserData);
            builder.Category = "codeFlow_" + key.CodeFlowName + "_" + record.State + "_" + record.Info;
            builder.GamePhase = phase + "-" + key.CodeFlowUserData;
            // FrameTime carries the count of this outcome here, not a time.
            builder.FrameTime = count;
            builder.NumberOfSamples = n;
            logService.LogPerformance(builder);
        }
        logService.EndBatch();
    }

    private TimeSpan DefaultElapsedTime()
    {
        // Created on first use, so zero on this scale is the first time it is read, not the
        // construction.
        mStopwatch ??= Stopwatch.StartNew();
        return mStopwatch.Elapsed;
    }
}
