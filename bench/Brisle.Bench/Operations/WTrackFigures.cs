using System.Diagnostics;
using System.Globalization;
using Brisle.Board.Engine;
using Brisle.Fakes;
using Brisle.Operations;
using Brisle.Operations.Analytics;
using Brisle.Platform.Engine;
using Brisle.Platform.Web;
using Brisle.Utilities;
using Welkor.Core.Tasks;

namespace Brisle.Bench.Operations;

/// <summary>
/// Main-thread cost of the game's tracking on a logged-in device posting to the fake services on loopback, a
/// frame of 1/60 s between bursts so that batches go out as in play: one sender call (target: median under
/// 20 µs, the queue files written off the main thread) and the "LoginCompleted" handler (target: under 1 ms).
/// Last run: one sender median 13.0 µs, p99 55.7 µs over 11,800 calls; the handler median 0.03 ms, p99 0.11 ms,
/// slowest 3.47 ms over 290 logins; every one of the 12,000 counts reached the fake.
/// Run: dotnet run -c Release --project bench/Brisle.Bench -- --wtrack-figures
/// </summary>
internal static class WTrackFigures
{
    public const string Flag = "--wtrack-figures";
    private const int Frames = 600;
    private const int SendsPerFrame = 20;
    private const int Logins = 300;

    public static void Run()
    {
        using FakeMakerServices fake = FakeMakerServices.Start();
        CannedAnswers.Install(fake);
        FakeTrackService track = FakeTrackService.Install(fake);
        string folder = Path.Combine(Path.GetTempPath(), "brisle-wtrack-" + Guid.NewGuid().ToString("N"));
        var clock = new ManualClock();
        var host = new HostContext(folder, clock);
        using (Host.Use(host))
        {
            try
            {
                host.Set(new ServiceEndpoint(fake.BaseUrl));
                var scene = new Scene(host, clock);
                SceneObject ops = scene.CreateObject("MainOperations");
                ops.Tag = OperationServices.MainOperationsTag;
                ops.AddComponent<WTrackManager>();
                ops.AddComponent<AttributionHelper>();
                ops.AddComponent<ConversionHelper>();
                ops.AddComponent<IdentityManager>();
                int logins = 0;
                TessarineMessenger.AddListener(TessarineMessengerEvents.LoginCompleted, () => logins++);
                for (int i = 0; i < 5000 && logins == 0; i++)
                {
                    scene.Step(1f / 60f);
                    Thread.Sleep(1);
                }
                if (logins == 0) throw new InvalidOperationException("no login at the fake");

                var sends = new List<double>(Frames * SendsPerFrame);
                for (int frame = 0; frame < Frames; frame++)
                {
                    for (int i = 0; i < SendsPerFrame; i++)
                    {
                        long start = Stopwatch.GetTimestamp();
                        WTrackEvents.SendHintButtonClicked(SuitCount.Two);
                        sends.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
                    }
                    scene.Step(1f / 60f);
                }

                var handler = new List<double>(Logins);
                for (int i = 0; i < Logins; i++)
                {
                    long start = Stopwatch.GetTimestamp();
                    TessarineMessenger.Broadcast(TessarineMessengerEvents.LoginCompleted);
                    handler.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                    scene.Step(1f / 60f);
                }
                for (int i = 0; i < 300; i++)
                {
                    scene.Step(5.1f);
                    Thread.Sleep(2);
                }
                int received = TrackingCounts(track);

                Print("one sender call", sends, "µs", warmup: SendsPerFrame * 10);
                Print("\"LoginCompleted\" handler", handler, "ms", warmup: 10);
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "hint counts received by the fake: {0} of {1}", received, Frames * SendsPerFrame));
                OperationServices.Instance.ServicesCommon.Dispose();
            }
            finally
            {
                MainThreadDispatcherScript.IsMainThread = false;
                try { Directory.Delete(folder, true); } catch (IOException) { }
            }
        }
    }

    private static int TrackingCounts(FakeTrackService track) =>
        track.Ledger.Count(r => r.Record.Contains("\"counter\":\"hint\"", StringComparison.Ordinal));

    // The first calls of the process pay for loading and compiling the code; they are left out of the figures.
    private static void Print(string what, List<double> all, string unit, int warmup)
    {
        List<double> warm = all.Skip(warmup).OrderBy(x => x).ToList();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0}: first {1:F2} {5}; then median {2:F2} {5}, p99 {3:F2} {5}, slowest {4:F2} {5} over {6} calls",
            what, all[0], warm[warm.Count / 2], warm[(int)(warm.Count * 0.99)], warm[^1], unit, warm.Count));
    }
}
