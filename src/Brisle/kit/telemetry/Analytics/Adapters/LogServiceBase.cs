/*
 * Defines how filled metric builders reach the remote log and relays two kinds of result event to
 * subscribers. Derived classes do the sending and batching; the base only holds the handlers and
 * invokes them when a raise method is called. To send metrics together, a caller brackets the log
 * calls with StartBatch and EndBatch, as the frame time report does.
 */
using Welkor.Core.Util;
using Welkor.Wdk.Services.Log;
using LogBatchResult = Welkor.Wdk.Services.Log.LogBatchResult;

namespace Welkor.Metrics.Analytics.Adapters;

/// <summary>The analytics code's view of the remote log: performance, load-time and crash metrics, optionally batched.</summary>
public abstract class LogServiceBase
{
    private EventHandler<LogEventArgs<Result>>? beginLog;
    private EventHandler<LogEventArgs<LogBatchResult>>? beginLogBatch;

    public event EventHandler<LogEventArgs<Result>>? BeginLog
    {
        add => CasEvents.Add(ref beginLog, value);
        remove => CasEvents.Remove(ref beginLog, value);
    }

    public event EventHandler<LogEventArgs<LogBatchResult>>? BeginLogBatch
    {
        add => CasEvents.Add(ref beginLogBatch, value);
        remove => CasEvents.Remove(ref beginLogBatch, value);
    }

    public abstract void LogPerformance(LogPerformanceBuilder builder);

    public abstract void LogLoadTime(LogLoadTimeBuilder builder);

    public abstract void LogCrash(LogCrashBuilder builder);

    public abstract void StartBatch();

    public abstract void EndBatch();

    public virtual void ClearTelemetryEvents()
    {
    }

    /// <summary>
    /// The field is read once, so a handler removed between the null test and the call can't turn
    /// it into a null call.
    /// </summary>
    public void RaiseBeginLog(object sender, LogEventArgs<Result> args) => Volatile.Read(ref beginLog)?.Invoke(sender, args);

    public void RaiseBeginLogBatch(object sender, LogEventArgs<LogBatchResult> args) => Volatile.Read(ref beginLogBatch)?.Invoke(sender, args);
}
