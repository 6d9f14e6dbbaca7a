/*
 * Declares the calls that send log entries and performance metrics, singly or as lists, each
 * answering through a task.
 */
using Welkor.Core.Util;

namespace Welkor.Wdk.Services.Log;

public interface ILogService
{
    bool IsDisposed { get; }

    Task<Result> Log(string level, Dictionary<string, string> entry);

    Task<LogBatchResult> Log(IList<LogEntry> entries, Dictionary<string, string>? batchModifiers);

    Task<Result> LogPerformance(IPerformanceMetric metric);

    Task<LogBatchResult> LogPerformance(IList<IPerformanceMetric> metrics);
}
