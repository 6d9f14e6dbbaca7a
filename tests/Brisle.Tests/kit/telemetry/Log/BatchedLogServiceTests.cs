/*
 * Tests how BatchedLogService collects entries, sends them in batches through an inner log service
 * and keeps undelivered ones in job storage. Recording fakes stand in for the inner service and
 * both storages, and inner.BatchReply decides how a batch ends. In the batching tests, beat.Pump()
 * sends what is queued, and the host clock is moved five seconds before a further batch is
 * expected. In the recorded storage calls, "begin n" and "end n" enclose batch n, so their order
 * shows whether an entry could be lost between two files.
 */
using Brisle.Tests.game;
using Welkor.Core.Tasks;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Log;

namespace Brisle.Tests.kit.telemetry.Log;

public sealed class BatchedLogServiceTests : IDisposable
{
    private readonly GameTestHost host = new(utcNow: new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
    private readonly ManualHeartBeat beat = new();
    private readonly RecordingLogService inner = new();
    private readonly RecordingJobStorage logStorage = new();
    private readonly RecordingJobStorage queueStorage = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Both batchers, for log entries and for performance metrics, get the same settings, so
    /// maxRetries applies to either kind.
    /// </summary>
    private BatchedLogService NewService(PreferencesBase? prefs = null, int maxRetries = 3) =>
        new(inner, beat, new BatcherSettings(100, 4, 10, 5f, maxRetries), new BatcherSettings(100, 4, 10, 5f, maxRetries), logStorage,
            queueStorage, prefs);

    private static Dictionary<string, string> Entry(string m) => new() { ["m"] = m };

    /// <summary>
    /// A batch that fails as a whole is stored again and sent once more. A single failed item, or
    /// one without a result, is stored again but not sent again in this run.
    /// </summary>
    public static TheoryData<string, string[], int> Outcomes => new()
    {
        // how the inner batch ends, what is stored again before the batch ends, how many batches are sent in all
        { "success", Array.Empty<string>(), 1 },
        { "failed", new[] { "a", "b", "c" }, 2 },
        { "faulted", new[] { "a", "b", "c" }, 2 },
        { "canceled", new[] { "a", "b", "c" }, 2 },
        { "one item failed", new[] { "b" }, 1 },
        { "short of results", new[] { "c" }, 1 },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void EachOutcomeReportsOnceWithItsRetryAndStoresTheUndeliveredAgain(string outcome, string[] storedAgain, int batches)
    {
        BatchedLogService service = NewService();
        // Set before the first pump, since the reply is chosen when the batch is sent. The "short
        // of results" case answers two of three entries, which leaves c without a result and so
        // undelivered.
        inner.BatchReply = entries => outcome switch
        {
            "failed" => Task.FromResult(LogBatchResult.Error(null, "Internal error occurred.")),
            "faulted" => Task.FromException<LogBatchResult>(new IOException()),
            "canceled" => Task.FromCanceled<LogBatchResult>(new CancellationToken(true)),
            "one item failed" => Task.FromResult(LogBatchResult.Success(new List<Result> { Result.Success(), Result.Error(null, "x"), Result.Success() })),
            "short of results" => Task.FromResult(LogBatchResult.Success(new List<Result> { Result.Success(), Result.Success() })),
            _ => Task.FromResult(LogBatchResult.Successes(entries.Count)),
        };
        foreach (string m in new[] { "a", "b", "c" }) service.Log("info", Entry(m));
        // Drops the calls made while logging, so the assertion sees only those of the batches.
        logStorage.Calls.Clear();

        beat.Pump();
        // Later batches succeed, so a retried one ends at its second attempt.
        inner.BatchReply = entries => Task.FromResult(LogBatchResult.Successes(entries.Count));
        host.Clock.Advance(5);
        beat.Pump();

        Assert.Equal(batches, inner.Batches.Count);
        var expected = new List<string> { "begin 0" };
        expected.AddRange(storedAgain.Select(m => "store " + m));
        expected.Add("end 0");
        // The second batch delivers everything, so nothing is stored between its begin and end.
        if (batches == 2) expected.AddRange(new[] { "begin 1", "end 1" });
        Assert.Equal(expected, logStorage.Calls);
        Assert.Equal(0, service.LogBatcher!.QueuedJobs);
        Assert.Equal(0, service.LogBatcher.RunningBatches);
    }

    [Fact]
    public void EntriesLeftOutOfABatchAreWrittenToTheNewFileBeforeTheOldOneEnds()
    {
        var service = new BatchedLogService(inner, beat, new BatcherSettings(100, 1, 2, 5f, 3), null, logStorage, null);
        // Holds batch 0 open, so that d is logged while a and b are still on their way and c is
        // waiting.
        var pending = new TaskCompletionSource<LogBatchResult>();
        inner.BatchReply = _ => pending.Task;
        foreach (string m in new[] { "a", "b", "c" }) service.Log("info", Entry(m));

        beat.Pump();
        service.Log("info", Entry("d"));
        pending.SetResult(LogBatchResult.Successes(2));
        inner.BatchReply = entries => Task.FromResult(LogBatchResult.Successes(entries.Count));
        host.Clock.Advance(5);
        beat.Pump();

        // Ending batch 0 deletes the file that also held c: by then c is in file 1 as well.
        Assert.Equal(new[] { "init", "store a", "store b", "store c", "begin 0", "store c", "store d", "end 0", "begin 1", "end 1" },
            logStorage.Calls);
        // The second batch keeps the logging order: c, left over from before, goes ahead of d.
        Assert.Equal(new[] { "c", "d" }, inner.Batches[1].Entries.Select(e => e.Entry!["m"]));
    }

    [Fact]
    public void FailedMetricBatchesAreCountedRetriesUntilTheBatcherDropsThem()
    {
        // One retry allows two sends in all: the first attempt and one more.
        BatchedLogService service = NewService(maxRetries: 1);
        inner.MetricBatchReply = _ => Task.FromResult(LogBatchResult.Error(null, "no"));
        service.LogPerformance(new PerformanceMetricLevelUp { LevelId = "1" });

        // Four rounds give room for a third and fourth send, so the count of two shows that the
        // batcher gave up.
        for (int i = 0; i < 4; i++)
        {
            beat.Pump();
            host.Clock.Advance(5);
        }

        Assert.Equal(2, inner.MetricBatches.Count);
        Assert.Equal(0, service.PerformanceBatcher!.QueuedJobs);
    }

    /// <summary>
    /// The reason text matters only for Canceled, where the two flood control reasons become causes
    /// of their own and other text is passed on. The value 9 is no defined cause here: it maps to
    /// Canceled, and its reason "x" is replaced by "unknown".
    /// </summary>
    public static TheoryData<JobDroppedCause, string?, LogEntryDroppedCause, string?> DropCauses => new()
    {
        { JobDroppedCause.QueueSizeExceeded, null, LogEntryDroppedCause.QueueSizeExceeded, null },
        { JobDroppedCause.MaxRetriesReached, null, LogEntryDroppedCause.MaxRetriesReached, null },
        { JobDroppedCause.Canceled, "CallsSentMaxFloodControl", LogEntryDroppedCause.CallsSentMaxFloodControl, "CallsSentMaxFloodControl" },
        { JobDroppedCause.Canceled, "BatchesSentMaxFloodControl", LogEntryDroppedCause.BatchesSentMaxFloodControl, "BatchesSentMaxFloodControl" },
        { JobDroppedCause.Canceled, "other", LogEntryDroppedCause.Canceled, "other" },
        { JobDroppedCause.Canceled, null, LogEntryDroppedCause.Canceled, null },
        { (JobDroppedCause)9, "x", LogEntryDroppedCause.Canceled, "unknown" },
    };

    [Theory]
    [MemberData(nameof(DropCauses))]
    public void DropCausesMapFromTheBatchersCauseAndReason(JobDroppedCause cause, string? reason, LogEntryDroppedCause mapped, string? mappedReason)
    {
        var entry = new LogEntry("info", Entry("a"));

        LogEntryDroppedEventArgs args = BatchedLogService.ToDropped(new JobDroppedEventArgs<LogEntry>(entry, cause, reason));

        Assert.Same(entry, args.DroppedCall);
        Assert.Equal(mapped, args.Cause);
        Assert.Equal(mappedReason, args.CancelReason);
    }

    [Fact]
    public void ABatchPastTheRetriesIsReportedDropped()
    {
        // With no retries allowed, the first failure already drops the entry, so one pump is
        // enough and the clock need not move.
        BatchedLogService service = NewService(maxRetries: 0);
        var dropped = new List<LogEntryDroppedCause>();
        service.OnCallDropped += (_, e) => dropped.Add(e.Cause);
        inner.BatchReply = _ => Task.FromResult(LogBatchResult.Error(null, "no"));
        service.Log("info", Entry("a"));

        beat.Pump();

        Assert.Equal(new[] { LogEntryDroppedCause.MaxRetriesReached }, dropped);
    }

    [Fact]
    public void JobsLoadedBackFromEitherStorageGoToTheBatcherWithoutBeingStoredAgain()
    {
        // Both storages are filled before the service is built, so the entries are there when it
        // loads them.
        logStorage.ToLoad.Add(new LogEntry("info", Entry("old")));
        queueStorage.ToLoad.Add(new LogEntry("warn", Entry("queued")));

        BatchedLogService service = NewService();
        beat.Pump();

        // Entries from the log storage come ahead of those from the queue storage, and both share
        // one batch.
        Assert.Equal(new[] { "old", "queued" }, Assert.Single(inner.Batches).Entries.Select(e => e.Entry!["m"]));
        Assert.Equal(new[] { "init", "begin 0", "end 0" }, logStorage.Calls);
        Assert.Equal(new[] { "init" }, queueStorage.Calls);
        Assert.Equal(0, service.LogBatcher!.QueuedJobs);
    }

    [Fact]
    public void ModifiersMergeIntoTheCacheGoWithEveryBatchAndAreKeptOnlyWithAStore()
    {
        var prefs = new InMemoryPreferences();
        // The number 2 is stored without quotes on purpose of the check: it must come back as the
        // string "2".
        prefs.SetString(BatchedLogService.BatchModifiersPreferencesKey, "{\"n\":2,\"a\":\"old\"}");
        BatchedLogService service = NewService(prefs);

        service.Log(new List<LogEntry> { new("info", Entry("x")) }, new Dictionary<string, string> { ["a"] = "new" });
        beat.Pump();

        // The logged "a" replaces the stored one while "n" survives, and the merged set is written
        // back to the preferences.
        Assert.Equal(new Dictionary<string, string> { ["n"] = "2", ["a"] = "new" }, inner.Batches[0].Modifiers);
        Assert.Equal("{\"n\":\"2\",\"a\":\"new\"}", prefs.GetString(BatchedLogService.BatchModifiersPreferencesKey));

        // Clears only the cache in memory; the stored text stays as it was.
        service.ClearCachedModifiers();
        Assert.Empty(service.CachedBatchModifiers);
        Assert.Equal("{\"n\":\"2\",\"a\":\"new\"}", prefs.GetString(BatchedLogService.BatchModifiersPreferencesKey));
        // Without preferences there is nothing to load, so the cache starts empty.
        Assert.Empty(new BatchedLogService(inner, beat, null, null, null, null).CachedBatchModifiers);
    }

    [Fact]
    public async Task InnerBeginEventsPassOnUntilDisposedAndThenCallsFail()
    {
        var client = new ScriptedLogClient();
        var logService = new LogService(client, new Welkor.Wdk.Services.Common.ServicesSettings("1", "http://127.0.0.1/", 10f, 512), null);
        var service = new BatchedLogService(logService, beat, null, null, null, null);
        var methods = new List<string>();
        service.BeginLogBatch += (_, e) => methods.Add(e.MethodName);

        // Completes without a heartbeat, because this service was given no batcher settings.
        await service.Log("info", Entry("a"));
        service.Flush();
        service.Dispose();
        // Calls the inner service directly after the wrapper is disposed; a subscription left
        // behind would add a second name to the list.
        await logService.Log(new List<LogEntry> { new("info", Entry("b")) }, null);

        Assert.Equal(new[] { "LogService.Log(entries)" }, methods);
        // After disposal a call returns an error result instead of throwing, so callers must look
        // at the result.
        Assert.Contains("disposed", (await service.Log("info", Entry("c"))).ErrorInfo!.Message);
    }
}
