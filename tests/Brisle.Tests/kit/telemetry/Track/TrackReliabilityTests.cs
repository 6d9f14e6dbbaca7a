using Xunit.Abstractions;
using Brisle.Fakes;
using Brisle.Platform.Engine;
using Brisle.Tests.Kit.Services.Common;
using Welkor.Core.Tasks;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Track;

namespace Brisle.Tests.kit.telemetry.Track;

/// <summary>
/// Seeded runs of the whole track stack on one folder against the fake: uniquely marked calls of both
/// priorities, faults of the fake between orderly stops, and a fault-free run at the end. BRISLE_TRACK_RUNS
/// sets the number of runs for the larger figures made by hand.
/// </summary>
[Collection("KitStatics")]
public sealed class TrackReliabilityTests : IDisposable
{
    private const int DefaultRuns = 50;
    private const int CallsPerRun = 400;

    private readonly ServiceHarness h = new();
    private readonly FakeTrackService track;
    private readonly string storagePath = TestFolders.NewFolder();
    // Calls that a cause the design names let go: dropped (with its cause) or answered with a final failure.
    private readonly Dictionary<string, string> lost = new();
    private readonly HashSet<string> inMemoryAtStop = new();
    private BatchedTrackService? service;

    private readonly ITestOutputHelper output;

    public TrackReliabilityTests(ITestOutputHelper output)
    {
        this.output = output;
        track = FakeTrackService.Install(h.Fake);
        ServiceSession session = h.Session();
        session.SetPlayerId(new Pid(42));
        h.Run(c => c.SetSession(session));
        h.Status.IsOnline = true;
    }

    public void Dispose()
    {
        Stop();
        h.Dispose();
    }

    private static int Runs() =>
        int.TryParse(Environment.GetEnvironmentVariable("BRISLE_TRACK_RUNS"), out int n) && n > 0 ? n : DefaultRuns;

    private void Start() => service = h.Run(c =>
    {
        BatchedTrackSettings settings = new BatchedTrackSettings.Builder().Build()!;
        var hooks = new TrackHooks();
        var provider = new FixedAppLoadIdProvider(5);
        var raw = new TrackServiceJson(c, provider, hooks, null);
        var s = new BatchedTrackService(raw, c, h.Status, h.Net.Dispatcher.GenerateHeartBeat()!, settings,
            new FileTrackStorage(h.Net.Dispatcher, raw.GetTrackCallFactory(), Path.Combine(storagePath, "trackCallsNormal"), settings.NormalPrioritySettings),
            new FileTrackStorage(h.Net.Dispatcher, raw.GetTrackCallFactory(), Path.Combine(storagePath, "trackCallsHigh"), settings.HighPrioritySettings),
            TrackPackage.IsHighPriorityTrackCall, provider, hooks);
        s.OnCallDropped += (_, e) => lost.TryAdd(Mark(e.DroppedCall.SerializeData()), e.Cause.ToString());
        return s;
    });

    private void Stop()
    {
        if (service == null) return;
        BatchedTrackService s = service;
        service = null;
        h.Run(_ => s.Dispose());
        Assert.True(ShutdownWaits.Of(h.Net.Engine.Host).WaitAll(TimeSpan.FromSeconds(30)));
    }

    /// <summary>Calls neither delivered yet nor in a queue file at a stop: they were held only in memory, and go with it.</summary>
    private void NoteHeldOnlyInMemory(List<string> sent)
    {
        var kept = new HashSet<string>(track.Ledger.Where(r => r.Delivered).Select(r => Mark(r.Record)));
        var serializer = new TrackJobSerializer(new JsonTrackCallFactory());
        foreach (string file in Directory.GetFiles(storagePath, "*.txt", SearchOption.AllDirectories))
        {
            foreach (string line in File.ReadAllLines(file))
            {
                int comma = line.LastIndexOf(',');
                if (comma > 0 && serializer.Deserialize(line[..comma], line[(comma + 1)..]) is { } call) kept.Add(Mark(call.SerializeData()));
            }
        }
        foreach (string mark in sent)
        {
            if (!kept.Contains(mark)) inMemoryAtStop.Add(mark);
        }
    }

    /// <summary>The mark of a call: its counter, or for a level call its level.</summary>
    private static string Mark(string members)
    {
        int at = members.IndexOf("\"counter\":\"", StringComparison.Ordinal);
        if (at >= 0) return members[(at + 11)..members.IndexOf('"', at + 11)];
        at = members.IndexOf("\"level\":", StringComparison.Ordinal) + 8;
        int end = members.IndexOfAny([',', '}'], at);
        return "L" + members[at..(end < 0 ? members.Length : end)];
    }

    private static readonly FakeTrackReply[] Faults =
    [
        FakeTrackReply.Answer(FakeAnswer.Error(400)), FakeTrackReply.Answer(FakeAnswer.Error(403)), FakeTrackReply.Answer(FakeAnswer.Error(500)),
        FakeTrackReply.Answer(FakeAnswer.Error(502)), FakeTrackReply.Answer(FakeAnswer.Error(503)), FakeTrackReply.Answer(FakeAnswer.Error(504)),
        FakeTrackReply.Answer(FakeAnswer.Json("{}").With(FakeFault.Abort)), FakeTrackReply.Answer(FakeAnswer.Garbage(FakeGarbage.Html)),
        FakeTrackReply.Answer(FakeAnswer.Json("{\"batches\":1}").With(FakeFault.PartialThenAbort(4))),
        FakeTrackReply.Answer(FakeAnswer.Json("{\"batches\":1}").With(FakeFault.Trickle(2, TimeSpan.FromMilliseconds(1)))),
    ];

    /// <summary>Runs of calls logged, batch turns and orderly stops; with <paramref name="faults"/> the fake also fails some posts.</summary>
    private (int Once, int More, int Never, List<string> Unexplained) Run(int seed, bool faults, int callsPerRun)
    {
        var random = new Random(seed);
        var sent = new List<string>();
        int runs = Runs();
        int offlineInARow = 0;
        for (int run = 0; run <= runs; run++)
        {
            bool last = run == runs;
            // At most two offline runs in a row, so that what waits stays well under a batch.
            h.Status.IsOnline = last || offlineInARow == 2 || random.Next(4) > 0;
            offlineInARow = h.Status.IsOnline ? 0 : offlineInARow + 1;
            if (faults && !last)
            {
                for (int i = 0; i < 3; i++)
                {
                    FakeTrackReply fault = Faults[random.Next(Faults.Length)];
                    track.Then(random.Next(2) == 0 ? FakeTrackReply.AllSucceed : fault);
                }
            }
            else track.ClearScript();
            Start();
            if (!last)
            {
                h.Run(_ =>
                {
                    for (int i = 0; i < callsPerRun; i++)
                    {
                        string mark = $"r{run}c{i}";
                        if (i % 10 == 0)
                        {
                            int level = run * callsPerRun + i;
                            sent.Add("L" + level);
                            service!.LogLevel(level, null);
                        }
                        else
                        {
                            sent.Add(mark);
                            service!.LogCount(mark, 1, null, null, null, null, null, null);
                        }
                    }
                });
            }
            // Batch turns until the fake has answered what this run sends, each post ended before the next turn.
            for (int turn = 0; turn < (last ? 12 : 1 + random.Next(4)); turn++)
            {
                h.Net.Engine.Step(1, 5.1f);
                int posted = h.Fake.Requests.Count(r => r.Path == FakeTrackService.LogBatchPath);
                h.StepUntil(() => track.Bodies.Count >= posted);
                // Frames without time passing, for the client to take the answer and the batch to complete.
                int frames = 20;
                h.StepUntil(() => --frames < 0);
            }
            Stop();
            NoteHeldOnlyInMemory(sent);
        }
        var received = track.Ledger.Where(r => r.Delivered).GroupBy(r => Mark(r.Record)).ToDictionary(g => g.Key, g => g.Count());
        // Posted but never answered whole: a final failure, or a post cut off whose calls a cause above let go.
        var finals = new HashSet<string>(track.Ledger.Where(r => !r.Delivered).Select(r => Mark(r.Record)));
        int once = 0, more = 0, never = 0;
        var causes = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var unexplained = new List<string>();
        foreach (string mark in sent)
        {
            int n = received.GetValueOrDefault(mark);
            if (n == 1) once++;
            else if (n > 1) more++;
            else
            {
                never++;
                string cause = lost.TryGetValue(mark, out string? dropCause) ? dropCause
                    : finals.Contains(mark) ? "posted, not answered whole"
                    : inMemoryAtStop.Contains(mark) ? "held only in memory at a stop" : "unexplained";
                causes[cause] = causes.GetValueOrDefault(cause) + 1;
                if (cause == "unexplained") unexplained.Add(mark);
            }
        }
        output.WriteLine($"seed {seed}, {runs} runs, {sent.Count} calls: once {once}, more than once {more}, never {never}");
        foreach ((string cause, int count) in causes) output.WriteLine($"  never, {cause}: {count}");
        return (once, more, never, unexplained);
    }

    [Fact]
    public void WithOfflineSpellsAndOrderlyStopsOnlyEveryCallArrivesExactlyOnce()
    {
        (int once, int more, int never, List<string> unexplained) = Run(seed: 7, faults: false, callsPerRun: 100);
        Assert.Equal(Runs() * 100, once);
        Assert.Equal((0, 0), (more, never));
        Assert.Empty(unexplained);
        Assert.Empty(lost);
    }

    [Fact]
    public void UnderTheFakesFaultsEveryLossHasANamedCauseAndNoSecretIsWritten()
    {
        (int once, int more, int never, List<string> unexplained) = Run(seed: 11, faults: true, callsPerRun: CallsPerRun);
        Assert.True(unexplained.Count == 0, $"once {once}, more {more}, never {never}; unexplained {string.Join(",", unexplained.Take(20))}");
        Assert.Equal(Runs() * CallsPerRun, once + more + never);
        foreach (string file in Directory.GetFiles(storagePath, "*", SearchOption.AllDirectories))
            Assert.DoesNotContain("tok-1", File.ReadAllText(file));
        Assert.DoesNotContain(track.Bodies, b => b.BodyText?.Contains("tok-1") == true);
    }
}
