using Brisle.Fakes;
using Brisle.Platform.Engine;
using Brisle.Tests.Kit.Services.Common;
using Welkor.Core.Tasks;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Track;

namespace Brisle.Tests.kit.telemetry.Track;

/// <summary>The batched service over the single-call service and a real service client, posting to the fake, on a temporary folder.</summary>
[Collection("KitStatics")]
public sealed class TrackStackAgainstFakeTests : IDisposable
{
    private static readonly DateTime T = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    private readonly ServiceHarness h = new();
    private readonly FakeTrackService track;
    private readonly string storagePath = TestFolders.NewFolder();
    private readonly List<string> dropped = new();
    private readonly List<bool> flushes = new();
    private BatchedTrackService? service;

    public TrackStackAgainstFakeTests()
    {
        track = FakeTrackService.Install(h.Fake);
        ServiceSession session = h.Session();
        session.SetPlayerId(new Pid(42));
        h.Run(c => c.SetSession(session));
        // As after the game's first successful request: until one succeeds, the device counts as offline.
        h.Status.IsOnline = true;
    }

    public void Dispose()
    {
        Stop();
        h.Dispose();
    }

    private BatchedTrackService Start(Action<BatchedTrackSettings.Builder>? configure = null) => service = h.Run(c =>
    {
        var builder = new BatchedTrackSettings.Builder();
        configure?.Invoke(builder);
        BatchedTrackSettings settings = builder.Build()!;
        var hooks = new TrackHooks();
        var provider = new FixedAppLoadIdProvider(5);
        var raw = new TrackServiceJson(c, provider, hooks, null);
        var normal = new FileTrackStorage(h.Net.Dispatcher, raw.GetTrackCallFactory(), Path.Combine(storagePath, "trackCallsNormal"), settings.NormalPrioritySettings);
        var high = new FileTrackStorage(h.Net.Dispatcher, raw.GetTrackCallFactory(), Path.Combine(storagePath, "trackCallsHigh"), settings.HighPrioritySettings);
        var s = new BatchedTrackService(raw, c, h.Status, h.Net.Dispatcher.GenerateHeartBeat()!, settings, normal, high,
            TrackPackage.IsHighPriorityTrackCall, provider, hooks);
        s.OnCallDropped += (_, e) => dropped.Add(e.Cause.ToString());
        s.OnBatchFlush += (_, e) => flushes.Add(e.Success);
        return s;
    });

    /// <summary>An orderly stop: the service and its queue files closed, every stored line on disk.</summary>
    private void Stop()
    {
        if (service == null) return;
        BatchedTrackService s = service;
        service = null;
        h.Run(_ => s.Dispose());
        Assert.True(ShutdownWaits.Of(h.Net.Engine.Host).WaitAll(TimeSpan.FromSeconds(30)));
    }

    private void Count(params string[] counters) =>
        h.Run(_ => { foreach (string c in counters) service!.LogCount(c, 1, null, null, null, null, T, null); });

    /// <summary>The counter of each record received, or its kind when it has none.</summary>
    private string[] Received(bool? delivered = null) =>
        track.Ledger.Where(r => delivered == null || r.Delivered == delivered).Select(r =>
        {
            using var doc = System.Text.Json.JsonDocument.Parse(r.Record);
            return (doc.RootElement.TryGetProperty("counter", out var c) ? c : doc.RootElement.GetProperty("wtrackEvent")).GetString()!;
        }).ToArray();

    private void Turns(int turns) => h.StepUntil(() => --turns < 0, delta: 5.1f);

    /// <summary>
    /// One batch turn, then frames without time passing until the condition holds: the posts are real, and a
    /// manual clock running on while they travel would end them at the service timeout.
    /// </summary>
    private void TurnUntil(Func<bool> done)
    {
        h.Net.Engine.Step(1, 5.1f);
        h.StepUntil(done);
    }

    private void UntilBodies(int count) => TurnUntil(() => track.Bodies.Count >= count);

    [Fact]
    public void ACutBatchSendsOnlyItsKeptCallsAndACanceledOneNothing()
    {
        Start(b =>
        {
            b.MaxCallsSentBeforeFlood = 3;
            b.MaxBatchesSentBeforeFlood = 1;
        });
        Count("a", "b", "c", "d", "e");
        UntilBodies(1);
        Assert.Equal(new[] { "a", "b", "c" }, Received());

        Count("f");
        Turns(3);
        Assert.Single(track.Bodies);
        Assert.Equal(new[] { "CallsSentMaxFloodControl", "CallsSentMaxFloodControl", "BatchesSentMaxFloodControl" }, dropped);
    }

    [Fact]
    public void CallsOnlyStoredWhenStoppedArriveAfterTheRestartExactlyOnce()
    {
        h.Status.IsOnline = false;
        Start();
        Count("a", "b");
        h.Run(_ => service!.LogLevel(1, T));
        Turns(1);
        Stop();

        h.Status.IsOnline = true;
        Start();
        TurnUntil(() => track.Ledger.Count >= 3 && track.Bodies.Count >= 2);
        Turns(2);
        Assert.Equal(new[] { "a", "b", "level" }, Received(delivered: true).Order(StringComparer.Ordinal));
        Assert.Equal(3, track.Ledger.Count);
    }

    [Theory]
    [InlineData(503, true)]
    [InlineData(400, false)]
    public void AfterAFailureARestartSendsAgainOnlyWhatARetryStored(int status, bool sentAgain)
    {
        // Enough failures for the web layer's own retries of a 503 to give up too.
        track.Then(FakeTrackReply.Answer(FakeAnswer.Error(status)), times: 100);
        Start();
        Count("a");
        TurnUntil(() => flushes.Count > 0);
        Assert.Equal(new[] { !sentAgain }, flushes);
        Stop();
        track.ClearScript();
        int before = track.Bodies.Count;

        Start();
        // A restart with nothing stored sends nothing of it: a probe call shows the stack is up and posting.
        if (!sentAgain) Count("probe");
        UntilBodies(before + 1);
        FakeTrackRecord last = track.Ledger[^1];
        Assert.Equal(sentAgain ? "a" : "probe", Received()[^1]);
        Assert.Equal(before, track.Ledger.Count - 1);
        Assert.True(last.Delivered);
        // Sent again with the uuid and index of its first attempt.
        if (sentAgain) Assert.Equal((track.Ledger[0].Uuid, track.Ledger[0].Index), (last.Uuid, last.Index));
    }

    [Fact]
    public void ABatchInFlightAtTheStopIsSentAfterTheRestart()
    {
        track.Then(FakeTrackReply.Answer(FakeAnswer.Json("{\"batches\":1}").With(FakeFault.Hold)));
        Start();
        Count("a", "b");
        TurnUntil(() => h.Fake.Requests.Count(r => r.Path == FakeTrackService.LogBatchPath) >= 1);
        Stop();
        h.Fake.ReleaseHeld();

        Start();
        TurnUntil(() => track.Ledger.Count >= 4);
        // Its file was never ended, so the calls came back with it; the held answer reached no one who could act on it.
        Assert.Equal(new[] { "a", "b", "a", "b" }, Received());
        Assert.True(track.Ledger.Skip(2).All(r => r.Delivered));
    }
}
