/*
 * Holds what log services have in common: the two begin events and the disposed flag. Derived
 * classes do the logging and must call the raise methods themselves, since nothing here raises the
 * events.
 */
using Welkor.Core.Util;

namespace Welkor.Wdk.Services.Log;

public abstract class LogServiceBase : ILogService, IDisposable
{
    private EventHandler<LogEventArgs<Result>>? beginLog;
    private EventHandler<LogEventArgs<LogBatchResult>>? beginLogBatch;
    protected bool disposed;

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

    public bool IsDisposed => disposed;

    public abstract Task<Result> Log(string level, Dictionary<string, string> entry);

    public abstract Task<LogBatchResult> Log(IList<LogEntry> entries, Dictionary<string, string>? batchModifiers);

    public abstract Task<Result> LogPerformance(IPerformanceMetric metric);

    public abstract Task<LogBatchResult> LogPerformance(IList<IPerformanceMetric> metrics);

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Sets the flag behind IsDisposed, so an override has to call this base method or set the flag
    /// itself.
    /// </summary>
    protected virtual void Dispose(bool disposing) => disposed = true;

    /// <summary>
    /// The delegate is read once into a temporary, so a handler removed meanwhile cannot turn it
    /// null between the check and the call.
    /// </summary>
    protected void RaiseBeginLog(object sender, LogEventArgs<Result> args) => Volatile.Read(ref beginLog)?.Invoke(sender, args);

    protected void RaiseBeginLogBatch(object sender, LogEventArgs<LogBatchResult> args) =>
        Volatile.Read(ref beginLogBatch)?.Invoke(sender, args);
}
