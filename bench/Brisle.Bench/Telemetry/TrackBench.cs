/*
 * Measures the separate stages of the track pipeline: logging a call to a file storage, writing a
 * batch body, parsing the reply, reloading a stored file and pumping a heartbeat during an
 * unfinished post. Setup builds the input of all five benchmarks, so the measured methods do
 * little besides the stage itself. Two services come from the same helper and differ in folder,
 * heartbeat and network status. Everything on disk lies under one temporary folder, which Cleanup
 * deletes after disposing both services.
 */
using BenchmarkDotNet.Attributes;
using Welkor.Core.JsonUtil;
using Welkor.Core.Net;
using Welkor.Core.Tasks;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Track;

namespace Brisle.Bench.Telemetry;

/// <summary>
/// The track pipeline's costs. Targets: <c>LogCount</c> on the main thread with a file storage under 10 µs and
/// 2 KB; a 1000-call batch body under 2 ms; its reply parsed under 1 ms; reloading a full normal-priority file
/// (2000 calls) under 100 ms; a heartbeat pump while a batch is in flight under 20 µs with no allocation.
/// </summary>
[MemoryDiagnoser]
public class TrackBench
{
    private static readonly DateTime T = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    private readonly JsonTrackCallFactory factory = new();
    private string folder = null!;
    private BatchedTrackService logging = null!;
    private BatchedTrackService stalled = null!;
    private ManualHeartBeat stalledBeat = null!;
    private List<TrackCallBase> thousand = null!;
    private string reply = null!;
    private string reloadFolder = null!;
    private string[] fullFile = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "brisle-trackbench-" + Guid.NewGuid().ToString("N"));
        // No flood window: millions of calls in a minute would otherwise be dropped before they cost anything.
        logging = Service(folder, new ManualHeartBeat(), offline: true);
        stalledBeat = new ManualHeartBeat();
        // Online and signed in, so the ten calls can be sent, but the client's post never
        // completes; the batch stays in flight for the pumps that are measured later.
        stalled = Service(Path.Combine(folder, "stalled"), stalledBeat, offline: false);
        for (int i = 0; i < 10; i++) stalled.LogCount("c", i, null, null, null, null, T, null);
        stalled.SendImmediately();

        thousand = Enumerable.Range(0, 1000).Select(i => factory.CreateCountTrack("games_won", i, new Taxonomy("k", "p"), "a", null, null, T, null)!).ToList();
        // Ten failed records at indexes 0, 97, 194 and so on up to 873, all inside the 1000 calls;
        // the batch uuid is the one given to the calls below.
        reply = "{\"batches\":1,\"batchResults\":[{\"batchUuid\":\"u\",\"httpCode\":200,\"records\":["
            + string.Join(",", Enumerable.Range(0, 10).Select(i => "{\"index\":" + (i * 97) + ",\"errorCode\":3,\"errorMsg\":\"bad\"}")) + "]}]}";
        foreach (TrackCallBase call in thousand)
        {
            // The reply names its calls by batch uuid and index, so the calls carry both before
            // ResultsFor matches them.
            call.BatchUuid = "u";
            call.BatchIndex = thousand.IndexOf(call);
        }
        var serializer = new TrackJobSerializer(factory);
        fullFile = Enumerable.Range(0, BatchedTrackSettings.DefaultNormalMaxQueuedJobs)
            .Select(i => serializer.Serialize(factory.CreateCountTrack("c" + i, i, null, null, null, null, T, null))).ToArray();
        reloadFolder = Path.Combine(folder, "reload");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        logging.Dispose();
        stalled.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private BatchedTrackService Service(string path, IHeartBeat beat, bool offline)
    {
        var settings = new BatchedTrackSettings.Builder { FloodTime = TimeSpan.Zero }.Build()!;
        var dispatcher = new ImmediateThreadDispatcher();
        var client = new SignedIn();
        var single = new TrackServiceJson(client, new FixedAppLoadId(), new TrackHooks(), null);
        return new BatchedTrackService(single, client, new Online { IsOnline = !offline }, beat, settings,
            new FileTrackStorage(dispatcher, factory, Path.Combine(path, "trackCallsNormal"), settings.NormalPrioritySettings),
            new FileTrackStorage(dispatcher, factory, Path.Combine(path, "trackCallsHigh"), settings.HighPrioritySettings),
            TrackPackage.IsHighPriorityTrackCall, new FixedAppLoadId(), new TrackHooks());
    }

    [Benchmark]
    public Task<Result> LogCountWithFileStorage() => logging.LogCount("games_won", 3, null, "attr", null, null, null, null);

    /// <summary>
    /// The text is built in full and its length returned, so the work can't be optimised away.
    /// </summary>
    [Benchmark]
    public int BatchBodyOf1000Calls()
    {
        var request = new JsonFragment(false);
        request.ObjectBegin(1);
        TrackBatchBody.WriteBatches(request, thousand, "u", null);
        request.ObjectEnd();
        return request.ToString().Length;
    }

    [Benchmark]
    public int ReplyParsedFor1000Calls() => LogBatchReply.Parse(reply).ResultsFor(thousand).CallResults.Count;

    [Benchmark]
    public int ReloadFullNormalFile()
    {
        string dir = Path.Combine(reloadFolder, "trackCalls");
        Directory.CreateDirectory(dir);
        // Rewritten for each run, so the storage finds the full set whatever an earlier run left;
        // the write is part of the measured time.
        File.WriteAllLines(Path.Combine(dir, "TrackCalls0.txt"), fullFile);
        int loaded = 0;
        using var done = new ManualResetEventSlim();
        var storage = new FileTrackStorage(new ImmediateThreadDispatcher(), factory, reloadFolder, new BatcherSettings(2000, 1, 1000, 5f, 0));
        // Subscribed before Init, so that no load event is missed; the last of the expected lines
        // releases the wait below.
        storage.OnTrackCallsLoaded += (_, _) =>
        {
            if (++loaded == fullFile.Length) done.Set();
        };
        storage.Init();
        // There is no timeout: this returns only once the event has been raised as often as
        // fullFile has lines.
        done.Wait();
        storage.Dispose();
        return loaded;
    }

    [Benchmark]
    public void PumpWhileABatchIsInFlight() => stalledBeat.Pump();
}
