using System.Collections.Concurrent;
using Xunit.Abstractions;
using Brisle.Fakes;
using Brisle.Platform.Engine;
using Brisle.Tests.Kit.Services.Common;
using Welkor.Core.Net;
using Welkor.Core.Tasks;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Track;

namespace Brisle.Tests.kit.telemetry.Track;

/// <summary>
/// Seeded runs of the whole track stack on one folder against the fake: uniquely marked calls of both
/// priorities, faults of the fake (refused connections, answers past the service timeout, error statuses,
/// cut and garbled bodies), orderly stops and child processes killed at random, and a fault-free run at the
/// end. BRISLE_TRACK_RUNS sets the number of runs for the larger figures made by hand.
/// </summary>
[Collection("KitStatics")]
public sealed class TrackReliabilityTests : IDisposable
{
    private const int DefaultRuns = 50;
    private const int CallsPerRun = 400;
    private const string PingPath = "/ping";
    private static readonly TimeSpan AnswerBound = TimeSpan.FromSeconds(5);

    private readonly ServiceHarness h = new();
    private readonly FakeTrackService track;
    private readonly string storagePath = TestFolders.NewFolder();
    // Calls that a cause the design names let go, with that cause; a child reports its own on another thread.
    private readonly ConcurrentDictionary<string, string> lost = new();
    private readonly HashSet<string> inMemoryAtStop = new();
    // At each stop, the calls whole in a queue file and not yet delivered, with how many records the fake then held.
    private readonly List<(HashSet<string> Marks, int LedgerAt)> onDiskAtStops = new();
    // Calls the fake had answered whole while a line of theirs was still on disk at a kill: sent again after it.
    private readonly HashSet<string> answeredBeforeKill = new();
    // The same at an orderly stop: none, since every stop waits for the batches in flight.
    private readonly HashSet<string> answeredBeforeOrderlyStop = new();
    private readonly SortedDictionary<string, int> stops = new(StringComparer.Ordinal);
    private SteppedTrackRun? current;
    // Armed by a run that kills its child the moment the fake's answer is off the wire.
    private Action? killOnAnswer;
    private int pastTimeout;
    // The ledger read so far: the calls delivered, and the last record of each call posted.
    private readonly HashSet<string> delivered = new();
    private readonly Dictionary<string, int> lastPosted = new();
    private int ledgerRead;
    private int sentRead;
    private readonly HashSet<string> waiting = new();

    private readonly ITestOutputHelper output;

    public TrackReliabilityTests(ITestOutputHelper output)
    {
        this.output = output;
        track = FakeTrackService.Install(h.Fake);
        h.Fake.On("GET", PingPath).Default(FakeAnswer.Text("pong"));
        track.LogBatch.OnAnswered((_, _, _) => Interlocked.Exchange(ref killOnAnswer, null)?.Invoke());
        h.SignInPlayer();
    }

    public void Dispose()
    {
        Stop();
        h.Dispose();
    }

    private static int Runs() =>
        int.TryParse(Environment.GetEnvironmentVariable("BRISLE_TRACK_RUNS"), out int n) && n > 0 ? n : DefaultRuns;

    private void Start(bool answersMayStall)
    {
        int lines = FileBackedTrackStack.CallsOnDisk(storagePath).Count;
        current = new SteppedTrackRun(h.Net.Engine,
            h.Run(c => FileBackedTrackStack.Start(c, h.Status, h.Net.Dispatcher, storagePath, (mark, cause) => lost.TryAdd(mark, cause))),
            answersMayStall);
        current.WaitLoaded(lines);
    }

    private void Stop()
    {
        if (current == null) return;
        current.Settle();
        BatchedTrackServiceBase s = current.Service;
        current = null;
        h.Run(_ => s.Dispose());
        Assert.True(ShutdownWaits.Of(h.Net.Engine.Host).WaitAll(TimeSpan.FromSeconds(30)));
    }

    /// <summary>
    /// After a refused connection the device counts as offline until another request succeeds, as a login
    /// would in the game; the offline spells of these runs are set directly.
    /// </summary>
    private void SetOnline(bool online)
    {
        if (!online) h.Status.IsOnline = false;
        else if (!h.Status.IsOnline)
        {
            ServiceClientResult<string> ping = h.Call(c => c.DoSimpleRequest(PingPath, WebMethod.Get, null, null, null));
            Assert.True(ping.IsSuccessful);
            Assert.True(h.Status.IsOnline);
        }
    }

    /// <summary>What a stop leaves: calls neither delivered nor in a queue file were held only in memory.</summary>
    private void NoteStop(string how, List<string> sent, bool killed)
    {
        stops[how] = stops.GetValueOrDefault(how) + 1;
        // Answers held by the fake (a stall past the timeout) end now, so that their records are in the ledger.
        h.Fake.ReleaseHeld();
        Assert.True(SpinWait.SpinUntil(() => h.Fake.OpenConnections == 0, AnswerBound), "an answer of the fake never ended");
        FakeTrackRecord[] ledger = track.Ledger.ToArray();
        for (; ledgerRead < ledger.Length; ledgerRead++)
        {
            string mark = FileBackedTrackStack.Mark(ledger[ledgerRead].Record);
            lastPosted[mark] = ledgerRead;
            if (ledger[ledgerRead].Delivered) delivered.Add(mark);
        }
        HashSet<string> onDisk = FileBackedTrackStack.MarksOnDisk(storagePath);
        for (; sentRead < sent.Count; sentRead++) waiting.Add(sent[sentRead]);
        // Calls still waiting for a delivery: on disk they wait on; otherwise they were held only in memory and are gone.
        waiting.RemoveWhere(mark => delivered.Contains(mark) || (!onDisk.Contains(mark) && inMemoryAtStop.Add(mark)));
        (killed ? answeredBeforeKill : answeredBeforeOrderlyStop).UnionWith(onDisk.Where(delivered.Contains));
        onDisk.ExceptWith(delivered);
        onDiskAtStops.Add((onDisk, ledger.Length));
    }

    private static readonly FakeTrackReply[] Faults =
    [
        FakeTrackReply.Answer(FakeAnswer.Error(400)), FakeTrackReply.Answer(FakeAnswer.Error(403)), FakeTrackReply.Answer(FakeAnswer.Error(500)),
        FakeTrackReply.Answer(FakeAnswer.Error(502)), FakeTrackReply.Answer(FakeAnswer.Error(503)), FakeTrackReply.Answer(FakeAnswer.Error(504)),
        FakeTrackReply.Answer(FakeAnswer.Json("{}").With(FakeFault.Abort)), FakeTrackReply.Answer(FakeAnswer.Garbage(FakeGarbage.Html)),
        FakeTrackReply.Answer(FakeAnswer.Json("{\"batches\":1}").With(FakeFault.PartialThenAbort(4))),
        FakeTrackReply.Answer(FakeAnswer.Json("{\"batches\":1}").With(FakeFault.Trickle(2, TimeSpan.FromMilliseconds(1)))),
        // Slower than the service timeout: no answer at all, or headers and then nothing.
        FakeTrackReply.Answer(FakeAnswer.Json("{\"batches\":1}").With(FakeFault.Hold)),
        FakeTrackReply.Answer(FakeAnswer.Json("{\"batches\":1}").With(FakeFault.HeadersThenStall)),
    ];

    /// <summary>
    /// Runs of calls logged, batch turns and stops; with <paramref name="faults"/> the fake also fails some posts,
    /// refuses connections for whole runs, and some runs are child processes killed at random or stopped in order.
    /// </summary>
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
            bool online = last || offlineInARow == 2 || random.Next(4) > 0;
            offlineInARow = online ? 0 : offlineInARow + 1;
            bool refused = faults && !last && online && random.Next(8) == 0;
            bool child = faults && !last && !refused && random.Next(3) == 0;
            track.ClearScript();
            if (faults && !last)
            {
                for (int i = 0; i < 3; i++)
                {
                    FakeTrackReply fault = Faults[random.Next(Faults.Length)];
                    track.Then(random.Next(2) == 0 ? FakeTrackReply.AllSucceed : fault);
                }
            }
            if (!last) sent.AddRange(FileBackedTrackStack.Marks(run, callsPerRun));
            int turns = last ? 12 : 1 + random.Next(4);
            if (child) RunChild(random, run, callsPerRun, online, turns, sent);
            else
            {
                SetOnline(online);
                if (refused) h.Fake.RefuseConnections();
                Start(answersMayStall: faults && !last);
                if (!last) h.Run(_ => FileBackedTrackStack.LogRun((BatchedTrackService)current!.Service, run, callsPerRun));
                for (int turn = 0; turn < turns; turn++)
                {
                    if (!current!.Turn()) pastTimeout++;
                }
                Stop();
                if (refused)
                {
                    Assert.False(h.Status.IsOnline);
                    h.Fake.Restart();
                }
                NoteStop(refused ? "orderly, fake down" : "orderly", sent, killed: false);
            }
        }
        return Tally(seed, runs, sent);
    }

    /// <summary>One run in a child process on the same folder, killed at a random point or stopped in order.</summary>
    private void RunChild(Random random, int run, int callsPerRun, bool online, int turns, List<string> sent)
    {
        using var child = TrackChildProcess.Start(h.Fake.BaseUrl, storagePath, online, (mark, cause) => lost.TryAdd(mark, cause));
        int how = random.Next(6);
        child.Command($"log {run} {callsPerRun}", "logged");
        string stop;
        if (how == 0)
        {
            // While the I/O worker still writes the lines just stored.
            child.Kill();
            stop = "killed while storing";
        }
        else
        {
            for (int turn = 0, done = random.Next(turns); turn < done; turn++) child.Command("turn", "turned");
            if (how == 1)
            {
                child.Send("turn");
                Thread.Sleep(random.Next(20));
                child.Kill();
                stop = "killed in a turn";
            }
            else if (how is 2 or 3)
            {
                // Between the fake's answer and the completion that would delete the batch's queue file.
                using var killed = new ManualResetEventSlim();
                Volatile.Write(ref killOnAnswer, () =>
                {
                    child.Kill();
                    killed.Set();
                });
                child.Send("turn");
                bool saw = killed.Wait(AnswerBound);
                if (!saw)
                {
                    // No answer in time (a stalled one): the kill comes in the turn, unless the answer came just now.
                    if (Interlocked.Exchange(ref killOnAnswer, null) != null) child.Kill();
                    else saw = killed.Wait(AnswerBound);
                }
                stop = saw ? "killed after an answer" : "killed in a turn";
            }
            else
            {
                child.Quit();
                stop = "orderly, child";
            }
        }
        child.Dispose();
        NoteStop(stop, sent, killed: stop.StartsWith("killed", StringComparison.Ordinal));
    }

    private (int Once, int More, int Never, List<string> Unexplained) Tally(int seed, int runs, List<string> sent)
    {
        FakeTrackRecord[] ledger = track.Ledger.ToArray();
        var received = ledger.Where(r => r.Delivered).GroupBy(r => FileBackedTrackStack.Mark(r.Record)).ToDictionary(g => g.Key, g => g.Count());
        // Posted, never answered whole, and not dropped: the service took the outcome as final (an error status other
        // than 502 to 504, a reply it could not read, the service timeout).
        var finals = new HashSet<string>(ledger.Where(r => !r.Delivered).Select(r => FileBackedTrackStack.Mark(r.Record)));
        int once = 0, more = 0, never = 0;
        var causes = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var unexplained = new List<string>();
        foreach (string mark in sent)
        {
            int n = received.GetValueOrDefault(mark);
            if (n == 1) once++;
            else if (n > 1)
            {
                more++;
                // The only way to a second delivery: a kill after the fake answered and before the batch completed.
                string cause = answeredBeforeKill.Contains(mark) ? "killed between the fake's answer and the completion"
                    : answeredBeforeOrderlyStop.Contains(mark) ? "unexplained, on disk after its delivery at an orderly stop" : "unexplained";
                causes["more than once, " + cause] = causes.GetValueOrDefault("more than once, " + cause) + 1;
                if (cause.StartsWith("unexplained", StringComparison.Ordinal)) unexplained.Add(mark);
            }
            else
            {
                never++;
                string cause = lost.TryGetValue(mark, out string? dropCause) ? dropCause
                    : finals.Contains(mark) ? "non-retryable outcome"
                    : inMemoryAtStop.Contains(mark) ? "held only in memory at a stop" : "unexplained";
                causes["never, " + cause] = causes.GetValueOrDefault("never, " + cause) + 1;
                if (cause == "unexplained") unexplained.Add(mark);
            }
        }
        // Every call whole in a queue file at a stop (after a kill, every whole line) reaches the fake in a later run.
        int onDisk = 0;
        foreach ((HashSet<string> atStop, int ledgerAt) in onDiskAtStops)
        {
            foreach (string mark in atStop)
            {
                onDisk++;
                if (lastPosted.GetValueOrDefault(mark, -1) >= ledgerAt) continue;
                string cause = lost.TryGetValue(mark, out string? dropCause) ? dropCause : "unexplained";
                causes["on disk at a stop, not posted later, " + cause] = causes.GetValueOrDefault("on disk at a stop, not posted later, " + cause) + 1;
                if (cause == "unexplained") unexplained.Add("disk:" + mark);
            }
        }
        output.WriteLine($"seed {seed}, {runs} runs, {sent.Count} calls: once {once}, more than once {more}, never {never}");
        output.WriteLine($"  stops: {string.Join(", ", stops.Select(s => $"{s.Key} {s.Value}"))}; calls on disk at stops {onDisk}; turns past the service timeout {pastTimeout}");
        foreach ((string cause, int count) in causes) output.WriteLine($"  {cause}: {count}");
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
    public void UnderFaultsAndKillsEveryLossAndDuplicateHasANamedCauseAndNoSecretIsWritten()
    {
        (int once, int more, int never, List<string> unexplained) = Run(seed: 11, faults: true, callsPerRun: CallsPerRun);
        Assert.True(unexplained.Count == 0, $"once {once}, more {more}, never {never}; unexplained {string.Join(",", unexplained.Take(20))}");
        Assert.Equal(Runs() * CallsPerRun, once + more + never);
        // The seed reaches each kind of stop, so that the figures above cover them.
        Assert.All(new[] { "killed after an answer", "killed in a turn", "killed while storing", "orderly, child", "orderly, fake down" },
            how => Assert.True(stops.ContainsKey(how), how + " never happened"));
        foreach (string file in Directory.GetFiles(storagePath, "*", SearchOption.AllDirectories))
            Assert.DoesNotContain("tok-1", File.ReadAllText(file));
        Assert.DoesNotContain(track.Bodies, b => b.BodyText?.Contains("tok-1") == true);
    }
}
