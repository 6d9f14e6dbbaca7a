/*
 * Runs the batched track service against real queue files in a temporary folder, with scripted
 * sending, login, network state and time. NewService wires it up and turns its events into short
 * strings in dropped and flushes, while generated collects the hook's track types. A typical test
 * logs calls with Count or Level, moves time on with Turn, then compares the posts, the event
 * strings and the calls still on disk. Service calls go through engine.Run, and file work must be
 * drained before the disk is read.
 */
using Brisle.Platform.Engine;
using Brisle.Tests.kit.core.Tasks;
using Welkor.Core.Tasks;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Track;

namespace Brisle.Tests.kit.telemetry.Track;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other.
/// </summary>
[Collection("KitStatics")]
public sealed class BatchedTrackServiceTests : IDisposable
{
    /// <summary>
    /// In Unix seconds this is 1767323045, the clientDeviceTs expected in the stored line below.
    /// </summary>
    private static readonly DateTime T = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    private readonly SteppedEngine engine = new();
    private readonly MainThreadDispatcher main;
    private readonly string storagePath = TestFolders.NewFolder();
    private readonly ScriptedTrackService single = new();
    private readonly SettableSession session = new();
    private readonly SettableNetStatus net = new();
    private readonly TrackHooks hooks = new();
    private readonly List<string> dropped = new();
    private readonly List<string> flushes = new();
    private readonly List<string> generated = new();
    private readonly List<BatchedTrackService> services = new();

    public BatchedTrackServiceTests()
    {
        main = engine.Run(() => new MainThreadDispatcher());
        hooks.TrackCallsGenerated += (_, e) => generated.Add(e.TrackType);
    }

    public void Dispose()
    {
        // Services go first because their disposal still needs the running engine. A test may
        // already have disposed one of them, so a second Dispose has to be harmless.
        engine.Run(() => services.ForEach(s => s.Dispose()));
        engine.Dispose();
    }

    /// <summary>
    /// Each call builds new storages on the same folder, so a second call within one test acts as a
    /// restart that finds the first service's files. The two priorities have separate folders, and
    /// settings must be configured before Build.
    /// </summary>
    private BatchedTrackService NewService(Action<BatchedTrackSettings.Builder>? configure = null) => engine.Run(() =>
    {
        var builder = new BatchedTrackSettings.Builder();
        configure?.Invoke(builder);
        BatchedTrackSettings settings = builder.Build()!;
        var factory = new JsonTrackCallFactory();
        var normal = new FileTrackStorage(main, factory, Path.Combine(storagePath, "trackCallsNormal"), settings.NormalPrioritySettings);
        var high = new FileTrackStorage(main, factory, Path.Combine(storagePath, "trackCallsHigh"), settings.HighPrioritySettings);
        var service = new BatchedTrackService(single, session, net, main.GenerateHeartBeat()!, settings, normal, high,
            TrackPackage.IsHighPriorityTrackCall, new FixedAppLoadIdProvider(5), hooks);
        // Written as counter:cause, with the cancel reason added only when there is one, as in
        // "n:MaxRetriesReached".
        service.OnCallDropped += (_, e) => dropped.Add($"{Counter(e.DroppedCall)}:{e.Cause}{(e.CancelReason == null ? "" : ":" + e.CancelReason)}");
        service.OnBatchFlush += (_, e) => flushes.Add($"{(e.IsHighPriority ? "high" : "normal")}:{e.Success}");
        services.Add(service);
        return service;
    });

    /// <summary>
    /// Returns the text between the quotes after "counter":", a marker of 11 characters. A call
    /// without a counter, such as a level call, is named by its track type instead.
    /// </summary>
    private static string Counter(TrackCallBase call)
    {
        string text = call.SerializeData();
        int start = text.IndexOf("\"counter\":\"", StringComparison.Ordinal);
        if (start < 0) return call.TrackType;
        start += 11;
        return text[start..text.IndexOf('"', start)];
    }

    /// <summary>
    /// Success here means only that the service accepted the request: in the queue limit test "c"
    /// is dropped and its result is still successful.
    /// </summary>
    private void Count(BatchedTrackService service, params string[] counters) =>
        engine.Run(() => { foreach (string c in counters) Assert.True(service.LogCount(c, 1, null, null, null, null, T, null).Result.IsSuccessful); });

    private void Level(BatchedTrackService service, int level) => engine.Run(() => service.LogLevel(level, T));

    /// <summary>One batch turn (the batchers' 5 s interval), then the storages' writes.</summary>
    private void Turn()
    {
        // 5.1 is just over the batch interval, so one step makes a batch due. The drain then waits
        // for the file work, and the last step lets the engine handle what that work left for it.
        engine.Step(1, 5.1f);
        Drain();
        engine.Step();
    }

    /// <summary>
    /// Fails the test, rather than hanging it, when the pending work takes longer than 30 seconds.
    /// </summary>
    private void Drain() => Assert.True(ShutdownWaits.Of(engine.Host).WaitAll(TimeSpan.FromSeconds(30)));

    /// <summary>
    /// Reads the queue files in name order and names each call with Counter. A line is split at its
    /// last comma, since the JSON before it holds commas too: the right part is the type, such as
    /// "count|v1". A missing folder counts as empty.
    /// </summary>
    private string[] StoredCounters(string priority) =>
        Directory.Exists(Path.Combine(storagePath, priority, "trackCalls"))
            ? Directory.GetFiles(Path.Combine(storagePath, priority, "trackCalls")).OrderBy(f => f, StringComparer.Ordinal)
                .SelectMany(File.ReadAllLines).Select(l => new TrackJobSerializer(new JsonTrackCallFactory()).Deserialize(l[..l.LastIndexOf(',')], l[(l.LastIndexOf(',') + 1)..]))
                .Select(c => Counter(c!)).ToArray()
            : [];

    private string[] Posted(int post) => single.Posts[post].Select(Counter).ToArray();

    [Fact]
    public void ACountLoggedOfflineIsOneLineInTheFirstNormalFileAndIsSentOnceOnline()
    {
        net.IsOnline = false;
        BatchedTrackService service = NewService();
        Count(service, "c");
        Turn();
        // The call's members are stored as one JSON string inside the trackCall object, which is
        // why their quotes are escaped twice here. The type and its version follow the last comma.
        Assert.Equal(new[] { "{\"trackCall\":\"\\\"counter\\\":\\\"c\\\",\\\"clientDeviceTs\\\":1767323045,\\\"value\\\":1,\\\"appLoadId\\\":\\\"5\\\",\\\"playerId\\\":\\\"77\\\"\"},count|v1" },
            File.ReadAllLines(Path.Combine(storagePath, "trackCallsNormal", "trackCalls", "TrackCalls0.txt")));
        Assert.Empty(single.Posts);
        // An offline turn still reports a flush, as a failed one, and the call stays available for
        // the next turn.
        Assert.Equal(new[] { "normal:False" }, flushes);

        net.IsOnline = true;
        Turn();
        Assert.Equal(new[] { "c" }, Posted(0));
        Assert.Equal(TrackCallTag.ProcessedThroughBatchedTrackService, single.Posts[0][0].Tag);
        Assert.Empty(StoredCounters("trackCallsNormal"));
        // Two turns handled the call, but it was announced as generated once.
        Assert.Equal(new[] { "count" }, generated);
    }

    /// <summary>
    /// The last value tells whether the calls are finished with. An error that cannot be retried
    /// ends them just as success does; a retryable error, an exception and a cancellation all keep
    /// them. The answers are functions, so each post gets its own task.
    /// </summary>
    public static TheoryData<string, Func<Task<Result<LogBatchResult, LogBatchError>>>, bool> Outcomes => new()
    {
        { "success", () => Task.FromResult(Result<LogBatchResult, LogBatchError>.Success(new LogBatchResult([]))), true },
        { "not retryable", () => Task.FromResult(Result<LogBatchResult, LogBatchError>.Error(new LogBatchError(false), "400")), true },
        { "retryable", () => Task.FromResult(Result<LogBatchResult, LogBatchError>.Error(new LogBatchError(true), "503")), false },
        { "faulted", () => Task.FromException<Result<LogBatchResult, LogBatchError>>(new IOException("cut")), false },
        { "canceled", () => Task.FromCanceled<Result<LogBatchResult, LogBatchError>>(new CancellationToken(true)), false },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void EachOutcomeIsDoneOrARetryThatStoresTheCallsAgain(string outcome, Func<Task<Result<LogBatchResult, LogBatchError>>> answer, bool done)
    {
        BatchedTrackService service = NewService();
        // Two answers are queued because the first turn makes two posts, one per priority. The
        // retry in the second turn comes after both are used up.
        single.Script.Enqueue(answer);
        single.Script.Enqueue(answer);
        Count(service, "n");
        Level(service, 2);
        Turn();

        // Both sides are sorted because the order in which the two priorities flush is not part of
        // the rule.
        Assert.True(new[] { "normal:" + done, "high:" + done }.OrderBy(s => s).SequenceEqual(flushes.OrderBy(s => s)), outcome);
        // Normal priority has no retries: its copy in memory goes at once, the one stored again waits for a restart.
        Assert.Equal(done ? [] : new[] { "n:MaxRetriesReached" }, dropped);
        Assert.Equal(done ? [] : new[] { "n" }, StoredCounters("trackCallsNormal"));
        Assert.Equal(done ? [] : new[] { "level" }, StoredCounters("trackCallsHigh"));

        Turn();
        // The high-priority call is tried again from memory, with the uuid and index of its first send.
        Assert.Equal(done ? 2 : 3, single.Posts.Count);
        if (!done)
        {
            Assert.Equal("level", single.Posts[2][0].TrackType);
            // The first send of the level call may be post 0 or post 1, so it is looked up by
            // type. Being the same object proves that the retry came from memory and not from the
            // file.
            Assert.Same(single.Posts.Take(2).Single(p => p[0].TrackType == "level")[0], single.Posts[2][0]);
            Assert.Empty(StoredCounters("trackCallsHigh"));
        }
    }

    [Fact]
    public void SignedOutTheBatchWaitsUncountedAndBeginsNoFile()
    {
        session.HasUserAuth = false;
        BatchedTrackService service = NewService();
        Level(service, 1);
        // Eight turns without a login neither send nor drop the call, so waiting for a login does
        // not use up its retries.
        for (int i = 0; i < 8; i++) Turn();
        Assert.Empty(single.Posts);
        Assert.Empty(dropped);
        Assert.Equal(new[] { "level" }, StoredCounters("trackCallsHigh"));
        // The call is still in the first file, which shows that no batch was begun while signed
        // out.
        Assert.True(File.Exists(Path.Combine(storagePath, "trackCallsHigh", "trackCalls", "TrackCalls0.txt")));
        session.HasUserAuth = true;
        Turn();
        Assert.Equal(new[] { "level" }, Posted(0).Select(_ => "level"));
    }

    [Fact]
    public void TheQueuedCallsLimitDropsBeforeValidationAndStoring()
    {
        // With a limit of 2, "a" and "b" are queued and "c" is the first one refused.
        BatchedTrackService service = NewService(b => b.MaxCallsQueuedBeforeFlood = 2);
        net.IsOnline = false;
        Count(service, "a", "b", "c");
        // This type is invalid, yet the drop is reported with the flood cause, which shows that
        // the limit is checked before the type.
        engine.Run(() => service.LogBatch([new JsonTrackCallFactory().FromString("\"counter\":\"z\"", "bad\0type", TrackCallTag.None)]));
        Drain();
        Assert.Equal(new[] { "c:CallsQueuedMaxFloodControl", "z:CallsQueuedMaxFloodControl" }, dropped);
        Assert.Equal(new[] { "a", "b" }, StoredCounters("trackCallsNormal"));

        // After 61 seconds the limit accepts calls again, so the invalid type now reaches
        // validation and "d" is queued.
        engine.Clock.Advance(TimeSpan.FromSeconds(61));
        engine.Run(() => service.LogBatch([new JsonTrackCallFactory().FromString("\"counter\":\"z\"", "bad\0type", TrackCallTag.None)]));
        Count(service, "d");
        Drain();
        // A type holding U+0000 is not queued, silently.
        Assert.Equal(2, dropped.Count);
        Assert.Equal(new[] { "a", "b", "d" }, StoredCounters("trackCallsNormal"));
    }

    [Fact]
    public void TheSentCallsLimitCutsABatchFromItsEndAndTheBatchLimitCancelsAWholeBatch()
    {
        BatchedTrackService service = NewService(b =>
        {
            // Seven calls against a limit of 5 send "a" to "e" and drop "f" and "g" from the end.
            b.MaxCallsSentBeforeFlood = 5;
            b.MaxBatchesSentBeforeFlood = 1;
        });
        Count(service, "a", "b", "c", "d", "e", "f", "g");
        Turn();
        Assert.Equal(new[] { "a", "b", "c", "d", "e" }, Posted(0));
        Assert.Equal(new[] { "f:CallsSentMaxFloodControl", "g:CallsSentMaxFloodControl" }, dropped);

        dropped.Clear();
        // Moves past the limits' time window, so "h" uses up the one batch allowed. The batch with
        // "i" and "j" follows one turn later, still inside the new window, and is canceled whole.
        engine.Clock.Advance(TimeSpan.FromSeconds(61));
        Count(service, "h");
        Turn();
        Count(service, "i", "j");
        Turn();
        Assert.Equal(2, single.Posts.Count);
        Assert.Equal(new[] { "h" }, Posted(1));
        Assert.Equal(new[] { "i:BatchesSentMaxFloodControl", "j:BatchesSentMaxFloodControl" }, dropped);
        // Canceled calls stay in their file until the next delivery of their priority ends.
        Assert.Equal(new[] { "i", "j" }, StoredCounters("trackCallsNormal"));
    }

    [Fact]
    public void StoredCallsComeBackAfterARestartAreStoredInFileZeroAndAreNotCountedAsNew()
    {
        net.IsOnline = false;
        BatchedTrackService first = NewService();
        Count(first, "a", "b");
        Level(first, 3);
        // The calls must be on disk before the service is disposed, or the restart would have
        // nothing to load.
        Drain();
        engine.Run(first.Dispose);
        // Forgets the first service's announcements, so the later empty check covers loading
        // alone.
        generated.Clear();

        var loadedCalls = new List<string>();
        BatchedTrackService second = NewService();
        // Attached after construction, yet it hears all three calls: loading is reported during
        // the drain and step that follow. The second drain waits until the loaded calls are
        // written again.
        second.OnTrackCallLoaded += (_, e) => loadedCalls.Add(Counter(e.TrackCall));
        Drain();
        engine.Step();
        Drain();
        // Each priority's file is read on its own worker: their calls interleave in any order.
        Assert.Equal(new[] { "a", "b", "level" }, loadedCalls.Order(StringComparer.Ordinal));
        // Within one priority the stored order is kept.
        Assert.True(loadedCalls.IndexOf("a") < loadedCalls.IndexOf("b"));
        Assert.Empty(generated);
        Assert.Equal(new[] { "a", "b" }, File.ReadAllLines(Path.Combine(storagePath, "trackCallsNormal", "trackCalls", "TrackCalls0.txt"))
            .Select(l => l.Contains("\\\"a\\\"", StringComparison.Ordinal) ? "a" : "b"));

        net.IsOnline = true;
        Turn();
        // Sorted because either priority may post first; each call appears once, so nothing is
        // sent twice after the restart.
        Assert.Equal(new[] { "a", "b", "level" }, single.Posts.SelectMany(p => p).Select(Counter).OrderBy(s => s, StringComparer.Ordinal));
        // Loaded calls keep their members: the app-load id and player id are not written a second time.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(single.Posts[0][0].SerializeData(), "appLoadId"));
        Assert.Empty(StoredCounters("trackCallsNormal"));
        Assert.Empty(StoredCounters("trackCallsHigh"));
    }

    [Fact]
    public void AnswersTheCallerWaitsForComeFromTheSingleCallServiceUntilDisposed()
    {
        // These requests return an answer to the caller, so they are passed on directly and need
        // no batch turn.
        BatchedTrackService service = NewService();
        Assert.Equal("flow-of-app", Answered(engine.Run(() => service.GetAnalyticsFlow("app"))).AnalyticsFlow);

        engine.Run(service.Dispose);
        // After disposal the caller gets a completed result with an error message instead of an
        // exception.
        Assert.Equal("BatchedTrackService is disposed", Answered(engine.Run(() => service.GetAnalyticsFlow("app"))).ErrorInfo!.Message);
        Assert.Equal("BatchedTrackService is disposed",
            Answered(engine.Run(() => service.BuildSendKey(null, null, null, null, null, null, null, null, null, null, null))).ErrorInfo!.Message);
    }

    /// <summary>
    /// Requires the task to be complete already, so reading Result cannot block and a faulted task
    /// fails the assertion first.
    /// </summary>
    private static T Answered<T>(Task<T> task)
    {
        Assert.True(task.IsCompletedSuccessfully);
        return task.Result;
    }
}
