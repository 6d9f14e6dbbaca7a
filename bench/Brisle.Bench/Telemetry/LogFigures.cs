using System.Diagnostics;
using Brisle.Bench.Net;
using Brisle.Fakes;
using Welkor.Core.Tasks;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Log;

namespace Brisle.Bench.Telemetry;

/// <summary>
/// Reliability of the batched log service against the fake on loopback, on the real clock: runs of the log
/// stack on one storage folder, each logging entries while up to a dozen of the fake's next answers fail (500, 503, a
/// dropped connection, HTML, truncated JSON), and each stopped at a random frame, but not before it sent what the files held at its start (entries
/// loaded back go to the batcher only, so a second stop before they are sent loses them); a last run drains. Counts entries logged,
/// distinct entries delivered, entries lost (must be 0) and entries delivered more than once (a reply lost
/// after the fake took the batch).
/// Last run: 10000 entries logged in 41 runs (10.1 s), 10000 delivered, 0 lost, 151 delivered again (batches in
/// flight at a stop), 0 dropped; 356 requests, 234 of them answered with a fault.
/// Run: dotnet run -c Release --project bench/Brisle.Bench -- --log-figures
/// </summary>
internal static class LogFigures
{
    public const string Flag = "--log-figures";
    private const int Runs = 40;
    private const int EntriesPerRun = 250;
    private const int FaultsPerRun = 12;
    private const int MaxFramesPerRun = 400;
    private static readonly TimeSpan DrainBound = TimeSpan.FromSeconds(60);

    private static readonly FakeAnswer[] Faults =
    {
        FakeAnswer.Error(500),
        FakeAnswer.Error(503),
        FakeAnswer.Json("{}").With(FakeFault.Abort),
        FakeAnswer.Garbage(FakeGarbage.Html),
        FakeAnswer.Garbage(FakeGarbage.TruncatedJson),
    };

    public static void Run()
    {
        using var web = new WebScene();
        var random = new Random(11);
        var log = new FakeLogServices().Install(web.Fake);
        var settings = new ServicesSettings("1234567", web.Fake.BaseUrl, 10f, ServicesSettings.DefaultMinimumCompressionLengthBytes);
        var client = new ServiceClient(web.Client, settings);
        var session = new ServiceSession(null, new Wid(11), Snid.WisGameAccount, new Snuid("11"), 99);
        session.SetToken("tok", DateTime.UtcNow.AddHours(1));
        client.SetSession(session);
        string folder = Path.Combine(Path.GetTempPath(), "brisle-log-figures-" + Guid.NewGuid().ToString("N"));
        var services = new Services(client, settings);
        var logged = new HashSet<string>();
        int dropped = 0;
        var watch = Stopwatch.StartNew();

        for (int run = 0; run <= Runs; run++)
        {
            bool last = run == Runs;
            // What the files hold at the start goes to the batcher only: this run must send it before it stops.
            HashSet<string> inFiles = StoredMessages(folder);
            var package = new LogPackage(services, web.Dispatcher.GenerateHeartBeat()!, web.Dispatcher, new InMemoryPreferences(), folder,
                new BatcherSettings(64000, 1, 100, 0.05f, 1000), null);
            var service = (BatchedLogService)package.Service!;
            service.OnCallDropped += (_, _) => dropped++;
            if (!last)
            {
                for (int i = random.Next(FaultsPerRun + 1); i > 0; i--) log.Route.Then(Faults[random.Next(Faults.Length)]);
                for (int i = 0; i < EntriesPerRun; i++)
                {
                    string m = run + "-" + i;
                    logged.Add(m);
                    service.Log("info", new Dictionary<string, string> { ["m"] = m });
                    if (i % 25 == 0) web.Frame();
                }
                int frames = random.Next(MaxFramesPerRun);
                var bound = Stopwatch.StartNew();
                for (int f = 0; (f < frames || !inFiles.IsSubsetOf(Delivered(log))) && bound.Elapsed < DrainBound; f++)
                {
                    web.Frame();
                    Thread.Sleep(1);
                }
            }
            else
            {
                var bound = Stopwatch.StartNew();
                while (!logged.IsSubsetOf(Delivered(log)) && bound.Elapsed < DrainBound)
                {
                    web.Frame();
                    Thread.Sleep(1);
                }
            }
            package.Dispose();
        }

        HashSet<string> delivered = Delivered(log);
        int deliveries = log.Calls.Sum(c => c.Items.Count);
        Console.WriteLine($"{Runs} stopped runs and a draining one in {watch.Elapsed.TotalSeconds:F1} s: {logged.Count} entries logged, "
            + $"{delivered.Count} delivered, {logged.Count(m => !delivered.Contains(m))} lost, {deliveries - delivered.Count} delivered again, "
            + $"{dropped} dropped by the batcher; {web.Fake.Requests.Count} requests, {log.Route.Hits - log.Calls.Count} answered with a fault");
        client.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private static HashSet<string> StoredMessages(string folder)
    {
        if (!Directory.Exists(folder)) return new HashSet<string>();
        var serializer = new LogJobSerializer();
        return Directory.GetFiles(folder, LogPackage.FileName + "*", SearchOption.AllDirectories)
            .SelectMany(File.ReadAllLines)
            .Where(line => line.LastIndexOf(',') > 0)
            .Select(line => serializer.Deserialize(line[..line.LastIndexOf(',')], line[(line.LastIndexOf(',') + 1)..]).Entry?["m"])
            .OfType<string>()
            .ToHashSet();
    }

    private static HashSet<string> Delivered(FakeLogServices log) =>
        log.Calls.Where(c => c.Kind == FakeLogCallKind.Levels).SelectMany(c => c.Items).Select(i => (string)i["m"]!).ToHashSet();

    private sealed class Services(ServiceClientBase client, ServicesSettings settings) : ServicesCommonPackageBase
    {
        public override ServicesSettings? Settings => settings;
        public override ServiceClientBase? Client => client;
        protected override void Dispose(bool disposing) { }
    }
}
