using System.Diagnostics;
using Brisle.Platform.Engine;
using Brisle.Utilities.Logging;

namespace Brisle.Bench.Game;

/// <summary>
/// The file logger's two figures with the game's settings (1 s autosave, 10-line threshold, 128 KiB
/// rotation): lines per second to a file, counted until the last line is on disk, and the main thread's
/// cost of one <c>Logging.Logger.Info</c> call, median and 99th percentile over single timed calls.
/// Goals: at least 500,000 lines a second; a call under 2 us at the median and under 20 us at p99.
/// </summary>
internal static class LoggerFigures
{
    public const string Flag = "--logger-figures";
    private const string Line = "Board: card moved to column 104";

    public static void Run()
    {
        string dir = Path.Combine(Path.GetTempPath(), "brisle-bench-log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Host.SetDefault(new HostContext(dir));
            Logger.Reset();
            Logger.Initialize(new LoggerConfig.Builder()
                .Prefix("Brisle-").RotationDays(7).MaxArchiveFiles(100).AutoSaveInterval(new TimeSpan(0, 0, 1))
                .SetProductionMode(true).EnableNativeLogs().Build());
            for (int round = 0; round < 3; round++) Throughput(1_000_000);
            for (int round = 0; round < 3; round++) Latency(200_000);
        }
        finally
        {
            Logger.Reset();
            Directory.Delete(dir, true);
        }
    }

    private static void Throughput(int lines)
    {
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < lines; i++) Logger.Info(Line);
        Logger.WriteAllPending();
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Console.WriteLine($"throughput: {lines / watch.Elapsed.TotalSeconds:N0} lines/s ({lines:N0} lines, rotated and pruned as in the game, " +
            $"{allocated / (double)lines:F0} B allocated per line on the logging thread)");
    }

    private static void Latency(int calls)
    {
        var ticks = new long[calls];
        for (int i = 0; i < calls; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Logger.Info(Line);
            ticks[i] = Stopwatch.GetTimestamp() - start;
        }
        Logger.WriteAllPending();
        Array.Sort(ticks);
        double Us(long t) => t * 1_000_000.0 / Stopwatch.Frequency;
        Console.WriteLine($"Log call: median {Us(ticks[calls / 2]):F2} us, p90 {Us(ticks[calls * 9 / 10]):F2} us, " +
            $"p99 {Us(ticks[calls * 99 / 100]):F2} us, max {Us(ticks[^1]):F0} us ({calls:N0} calls)");
    }
}
