using BenchmarkDotNet.Attributes;
using Brisle.Platform.Engine;
using Brisle.Utilities.Logging;

namespace Brisle.Bench.Game;

/// <summary>
/// Lines through <c>Logging.Logger.Info</c> with the game's settings (1 s autosave, a pool thread writes
/// at 10 pending lines): the mean is the main thread's cost per line. The percentiles and the lines per
/// second to the file come from <c>--logger-figures</c>.
/// </summary>
[MemoryDiagnoser]
public class LoggerInfoBench
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "brisle-bench-log-" + Guid.NewGuid().ToString("N"));
    private int n;

    [GlobalSetup]
    public void Setup()
    {
        Host.SetDefault(new HostContext(dir));
        Logger.Reset();
        Logger.Initialize(new LoggerConfig.Builder()
            .Prefix("Brisle-").RotationDays(7).MaxArchiveFiles(100).AutoSaveInterval(new TimeSpan(0, 0, 1))
            .SetProductionMode(true).EnableNativeLogs().Build());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Logger.Reset();
        Directory.Delete(dir, true);
    }

    [Benchmark]
    public void Info() => Logger.Info("Board: card moved to column 104");

    /// <summary>One full buffer's worth: nine appends and the tenth line, which wakes the writer.</summary>
    [Benchmark(OperationsPerInvoke = 10)]
    public void TenLines()
    {
        for (int i = 0; i < 10; i++) Logger.Info(i == 9 ? "Board: tenth line " + n++ : "Board: card moved to column 104");
    }
}

/// <summary>
/// How long a Log call that does not reach the threshold holds its caller: one buffer append, no disk.
/// Goal: well under a microsecond. The lines are written after each iteration, outside the measurement.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(9000)]
public class LoggerAppendBench
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "brisle-bench-log-" + Guid.NewGuid().ToString("N"));
    private LoggingSystem system = null!;

    [GlobalSetup]
    public void Setup()
    {
        var host = new HostContext(dir);
        system = new LoggingSystem(host.Log, null);
        system.Initialize(new LoggerConfig(dir, "Brisle-", 7, 10_000, TimeSpan.FromHours(1), 100, 131072, 1572864,
            true, LoggerConfig.Builder.DefaultTimeProvider, false, false));
    }

    [IterationCleanup]
    public void WritePending() => system.Flush().GetAwaiter().GetResult();

    [GlobalCleanup]
    public void Cleanup()
    {
        system.Terminate();
        Directory.Delete(dir, true);
    }

    [Benchmark]
    public void BufferedLog() => system.Log("Board: card moved to column 104", LogLevel.Info);
}
