/*
 * Gives tests a log service that sends nothing. Batch calls are recorded first and then answered
 * by a replaceable function, so a test can script failures or delays; single calls succeed at
 * once.
 */
using Welkor.Core.Util;
using Welkor.Wdk.Services.Log;

namespace Brisle.Tests.kit.telemetry.Log;

/// <summary>A log service that records what it is given and answers batches from a script (by default all successes).</summary>
internal sealed class RecordingLogService : LogServiceBase
{
    public readonly List<(List<LogEntry> Entries, Dictionary<string, string>? Modifiers)> Batches = new();
    public readonly List<IPerformanceMetric> Metrics = new();
    public readonly List<List<IPerformanceMetric>> MetricBatches = new();

    public Func<List<LogEntry>, Task<LogBatchResult>> BatchReply { get; set; } =
        entries => Task.FromResult(LogBatchResult.Successes(entries.Count));

    public Func<List<IPerformanceMetric>, Task<LogBatchResult>> MetricBatchReply { get; set; } =
        metrics => Task.FromResult(LogBatchResult.Successes(metrics.Count));

    /// <summary>
    /// Sets the inherited flag directly, so a test can put the service in the disposed state
    /// without running a disposal.
    /// </summary>
    public void MarkDisposed() => disposed = true;

    public override Task<Result> Log(string level, Dictionary<string, string> entry) => Task.FromResult(Result.Success());

    public override Task<LogBatchResult> Log(IList<LogEntry> entries, Dictionary<string, string>? batchModifiers)
    {
        // The copy keeps the record intact if the caller later clears or reuses its list. The
        // reply function gets this same copy, so a script that changes it changes the record too.
        List<LogEntry> list = entries.ToList();
        Batches.Add((list, batchModifiers));
        return BatchReply(list);
    }

    public override Task<Result> LogPerformance(IPerformanceMetric metric)
    {
        Metrics.Add(metric);
        return Task.FromResult(Result.Success());
    }

    public override Task<LogBatchResult> LogPerformance(IList<IPerformanceMetric> metrics)
    {
        List<IPerformanceMetric> list = metrics.ToList();
        MetricBatches.Add(list);
        return MetricBatchReply(list);
    }
}
