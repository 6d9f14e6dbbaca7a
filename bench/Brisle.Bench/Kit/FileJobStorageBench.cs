using BenchmarkDotNet.Attributes;
using Welkor.Core.Tasks;
using Welkor.Wdk.Services.Common;

namespace Brisle.Bench.Kit;

/// <summary>
/// The file job queue: what <c>Store</c> costs the main thread while fewer than 1000 writes are pending (the
/// I/O worker is held, so nothing is written meanwhile and the call never waits), how many lines the worker
/// writes per second with a flush after each (1 / the mean of <see cref="WriteLines"/>), and the reload of two
/// files of 10,000 lines at start. Run: dotnet run -c Release --project bench/Brisle.Bench -- --filter '*FileJobStorage*'
/// </summary>
[MemoryDiagnoser]
public class FileJobStorageBench
{
    private const int StoresBelowCapacity = 900;
    private const int LinesWritten = 20_000;
    private const int LinesPerReloadedFile = 10_000;

    private readonly ImmediateThreadDispatcher main = new();
    private readonly BatcherSettings settings = new(64_000, 16, 2000, 5f, 3);
    private readonly ManualResetEventSlim gate = new(true);
    private string folder = null!;
    private FileJobStorage<string> storage = null!;
    private int reloaded;

    private sealed class Lines(ManualResetEventSlim gate) : IJobSerializer<string>
    {
        public string Serialize(string job)
        {
            gate.Wait();
            return job;
        }

        public string Deserialize(string data, string additional) => data;
    }

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "brisle-bench-jobs-" + Guid.NewGuid().ToString("N"));
        storage = NewStorage("store");
        storage.Init();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        gate.Set();
        storage.Dispose();
        Directory.Delete(folder, true);
    }

    private FileJobStorage<string> NewStorage(string jobPath)
    {
        var made = new FileJobStorage<string>(main, jobPath, folder, "TrackCalls", settings, new Lines(gate));
        made.OnJobLoaded += (_, _) => Interlocked.Increment(ref reloaded);
        return made;
    }

    [IterationSetup(Target = nameof(Store))]
    public void HoldTheWorker() => gate.Reset();

    [IterationCleanup(Target = nameof(Store))]
    public void ReleaseTheWorker()
    {
        gate.Set();
        Drain(storage);
    }

    [Benchmark(OperationsPerInvoke = StoresBelowCapacity)]
    public void Store()
    {
        for (int i = 0; i < StoresBelowCapacity; i++) storage.Store("track,call");
    }

    [Benchmark(OperationsPerInvoke = LinesWritten)]
    public void WriteLines()
    {
        // A new batch each time: ids wrap and truncate, so the files stay small.
        storage.BeginBatch();
        for (int i = 0; i < LinesWritten; i++) storage.Store("{\"name\":\"card_move\",\"ts\":1766836800},0");
        Drain(storage);
    }

    [IterationSetup(Target = nameof(ReloadTwoFiles))]
    public void WriteTwoFiles()
    {
        string dir = Path.Combine(folder, "reload");
        Directory.CreateDirectory(dir);
        string lines = string.Concat(Enumerable.Range(0, LinesPerReloadedFile).Select(i => "{\"name\":\"card_move\",\"n\":" + i + "},0\n"));
        for (int f = 0; f < 2; f++) File.WriteAllText(Path.Combine(dir, "TrackCalls" + f + ".txt"), lines);
        reloaded = 0;
    }

    [Benchmark]
    public int ReloadTwoFiles()
    {
        using FileJobStorage<string> reloading = NewStorage("reload");
        reloading.Init();
        // Disposing waits for the worker: the reload and batch file 0's opening are done when it returns.
        reloading.Dispose();
        return reloaded;
    }

    private static void Drain(FileJobStorage<string> queue)
    {
        var spin = new SpinWait();
        while (queue.QueuedCount > 0) spin.SpinOnce();
    }
}
