using BenchmarkDotNet.Attributes;
using Welkor.Core.Tasks;

namespace Brisle.Bench.Kit;

/// <summary>
/// Jobs per second through the batcher, with a runner that reports at once: the cost of queuing, cutting
/// batches and completing them, per job (jobs per second = 1 / the reported mean; about 16-23 ns per job,
/// some 45-60 million jobs per second, on the development machine).
/// </summary>
[MemoryDiagnoser]
public class BatcherThroughput
{
    private const int Jobs = 10_000;

    private ManualHeartBeat beat = null!;
    private Batcher<int> batcher = null!;
    private long sent;

    [Params(100, 2000)]
    public int BatchSize { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        beat = new ManualHeartBeat();
        batcher = new Batcher<int>(beat, (RunJobRetryTypeDelegate<int>)((jobs, done) =>
        {
            foreach (int _ in jobs) sent++;
            done(BatchRetryType.None);
        }), new BatcherSettings(Jobs * 2, 16, BatchSize, 0f, 3));
    }

    [GlobalCleanup]
    public void Cleanup() => batcher.Dispose();

    [Benchmark(OperationsPerInvoke = Jobs)]
    public long AddAndSend()
    {
        for (int i = 0; i < Jobs; i++) batcher.Add(i);
        while (batcher.QueuedJobs > 0) beat.Pump();
        return sent;
    }
}
