using System.Diagnostics;
using Brisle.Operations;
using Brisle.Platform.Engine;
using Brisle.Platform.Web;
using Brisle.UI.Settings;
using Brisle.Utilities;
using Brisle.Utilities.Logging;

namespace Brisle.Bench.Game;

/// <summary>
/// The main thread's cost of one feedback send with 1.5 MiB of logs: the send call itself plus every frame
/// until the answer is on the bus (the frame that makes and sends the request among them). The logs are
/// read and encoded on a worker meanwhile. Goal: under 30 ms. The endpoint is a closed port on this machine,
/// so nothing leaves it and each request ends quickly.
/// </summary>
internal static class FeedbackFigures
{
    public const string Flag = "--feedback-figures";
    private const int Sends = 30;
    /// <summary>The game's cap on its log files; pruning by whole files keeps them below it, so the cap is raised a little here to read at least this much.</summary>
    private const long LogBytes = 1_572_864;
    private const string Line = "Board: card moved to column 104 after a hint; score 512, moves 88, time 00:04:31";

    public static void Run()
    {
        string dir = Path.Combine(Path.GetTempPath(), "brisle-bench-feedback-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var clock = new ManualClock();
        var host = new HostContext(dir, clock);
        Host.SetDefault(host);
        host.Set(new ServiceEndpoint("http://127.0.0.1:9/"));
        try
        {
            Logger.Reset();
            Logger.Initialize(new LoggerConfig.Builder().Prefix("Brisle-").RotationDays(7).MaxArchiveFiles(100)
                .MaxTotalLogSize(LogBytes + 256 * 1024).AutoSaveInterval(new TimeSpan(0, 0, 1)).SetProductionMode(true).Build());
            // Files are named by the second they open in: the clock moves on, as it does in play.
            for (int i = 0; i < 40_000; i++)
            {
                Logger.Info(Line);
                if (i % 500 == 0)
                {
                    Logger.WriteAllPending();
                    clock.UtcNow = clock.UtcNow.AddSeconds(2);
                }
            }
            Logger.WriteAllPending();
            int logBytes = System.Text.Encoding.UTF8.GetByteCount(Logger.ReadLogs() ?? string.Empty);
            var scene = new Scene(host, clock);
            int answers = 0;
            TessarineMessenger.AddListener(TessarineMessengerEvents.FeedbackFailed, () => answers++);
            TessarineMessenger.AddListener(TessarineMessengerEvents.FeedbackSent, () => answers++);
            var total = new double[Sends];
            var heaviest = new double[Sends];
            for (int i = -3; i < Sends; i++)
            {
                int before = answers;
                long t0 = Stopwatch.GetTimestamp();
                FeedbackForm.Send(host, "123456789", "ann@example.org", "It froze after an undo.");
                double main = Stopwatch.GetElapsedTime(t0).TotalMilliseconds, worst = 0;
                DateTime until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
                while (answers == before && DateTime.UtcNow < until)
                {
                    long f0 = Stopwatch.GetTimestamp();
                    scene.Step(0f);
                    double frame = Stopwatch.GetElapsedTime(f0).TotalMilliseconds;
                    main += frame;
                    worst = Math.Max(worst, frame);
                    Thread.Sleep(1);
                }
                if (i < 0) continue;
                total[i] = main;
                heaviest[i] = worst;
            }
            Array.Sort(total);
            Array.Sort(heaviest);
            Console.WriteLine($"feedback send with {logBytes / 1048576.0:F2} MiB of logs: main-thread time median {total[Sends / 2]:F2} ms, " +
                $"p90 {total[Sends * 9 / 10]:F2} ms, max {total[^1]:F2} ms; heaviest frame median {heaviest[Sends / 2]:F2} ms, max {heaviest[^1]:F2} ms " +
                $"({Sends} sends; goal under 30 ms)");
        }
        finally
        {
            Logger.Reset();
            OperationServices.Instance.ServicesCommon.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
