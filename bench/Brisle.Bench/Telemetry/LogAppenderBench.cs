using BenchmarkDotNet.Attributes;
using Welkor.Core.Tasks;
using Welkor.Core.Util;
using Welkor.Core.WLogger;
using Welkor.Wdk.Services.Log;

namespace Brisle.Bench.Telemetry;

/// <summary>
/// The remote log's per-line costs: one appender line turned into an entry and queued in the batched
/// service (its batches handed to an inner service that answers at once), and a cached package lookup of
/// the entry modifier. Targets: under 20 µs a line; under 200 ns and no allocation a lookup.
/// Last run (machine under load): 0.70 µs and 937 B a line; 20 ns and 0 B a lookup.
/// </summary>
[MemoryDiagnoser]
public class LogAppenderBench
{
    private const int Lines = 1000;
    private const string CachedLogger = "Welkor.Wdk.Services.Common.ServiceClient";

    private ManualHeartBeat beat = null!;
    private BatchedLogService batched = null!;
    private LogServiceAppender appender = null!;
    private readonly DateTime at = new(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc);

    [GlobalSetup]
    public void Setup()
    {
        beat = new ManualHeartBeat();
        batched = new BatchedLogService(new AnsweringService(), beat, new BatcherSettings(Lines * 4, 16, 2000, 0f, 3), null, null, null);
        appender = new LogServiceAppender(null, batched, null);
        LogNameToPackageInfoCache.GetInfo(CachedLogger, out _, out _);
    }

    [GlobalCleanup]
    public void Cleanup() => batched.Dispose();

    [Benchmark(OperationsPerInvoke = Lines)]
    public int AppenderLineToBatchedEntry()
    {
        for (int i = 0; i < Lines; i++)
            appender.WriteMessage(LogLevel.Warn, "Welkor.Wdk.Services.Common.ServiceClient", "The request took longer than expected", null, null, at);
        beat.Pump();
        return batched.LogBatcher!.QueuedJobs;
    }

    [Benchmark]
    public string CachedModifierLookup()
    {
        LogNameToPackageInfoCache.GetInfo(CachedLogger, out string name, out _);
        return name;
    }

    private sealed class AnsweringService : LogServiceBase
    {
        private static readonly Task<Result> Done = Task.FromResult(Result.Success());

        public override Task<Result> Log(string level, Dictionary<string, string> entry) => Done;

        public override Task<LogBatchResult> Log(IList<LogEntry> entries, Dictionary<string, string>? batchModifiers) =>
            Task.FromResult(LogBatchResult.Successes(entries.Count));

        public override Task<Result> LogPerformance(IPerformanceMetric metric) => Done;

        public override Task<LogBatchResult> LogPerformance(IList<IPerformanceMetric> metrics) =>
            Task.FromResult(LogBatchResult.Successes(metrics.Count));
    }
}
