/*
 * Runs the batched log stack against a fake HTTP service on loopback and checks what arrives
 * there, what is retried and what stays in the store. A test starts a run with StartRun, sets the
 * session with LogIn, then steps the harness until the fake has recorded the expected calls. Runs
 * within a test share storagePath, which is how a second run finds what the first one left behind.
 * Calls into the stack go through h.Net.Run, and the package has to be disposed before the harness
 * that runs it.
 */
using Brisle.Fakes;
using Brisle.Tests.Kit.Services.Common;
using Welkor.Core.Tasks;
using Welkor.Core.Util;
using Welkor.Core.WLogger;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Log;

namespace Brisle.Tests.kit.telemetry.Log;

/// <summary>The log stack against the fake services on loopback: the session flush, faults, restarts and masking.</summary>
[Collection("KitStatics")]
public sealed class LogAgainstFakeTests : IDisposable
{
    private const float LimitSeconds = 2f;
    private readonly ServiceHarness h = new(LimitSeconds);
    private readonly FakeLogServices log;
    private readonly string storagePath = TestFolders.NewFolder();
    private readonly List<LogEntryDroppedCause> dropped = new();
    private LogPackage? package;

    public LogAgainstFakeTests()
    {
        log = new FakeLogServices().Install(h.Fake);
    }

    public void Dispose()
    {
        // The package goes first because its disposal still runs on the harness's net. It is null
        // here when a test has already disposed it to look at the files.
        if (package != null) h.Net.Run(() => package.Dispose());
        h.Dispose();
    }

    private sealed class HarnessServices(ServiceHarness h) : ServicesCommonPackageBase
    {
        public override ServicesSettings? Settings => h.Settings;
        public override ServiceClientBase? Client => h.Client;
        /// <summary>
        /// Empty because the settings and the client belong to the harness and have to outlive a
        /// package, so that StartRun can build the next one on them.
        /// </summary>
        protected override void Dispose(bool disposing) { }
    }

    /// <summary>A new run of the log stack on the same folder; the last one is stopped first.</summary>
    private BatchedLogService StartRun()
    {
        if (package != null) h.Net.Run(() => package.Dispose());
        package = h.Net.Run(() => new LogPackage(new HarnessServices(h), h.Net.Dispatcher.GenerateHeartBeat()!, h.Net.Dispatcher,
            new InMemoryPreferences(), storagePath, new BatcherSettings(1000, 1, 100, 1f, 20), null));
        var service = (BatchedLogService)package.Service!;
        // The list is shared by the runs of a test, so a check that it is empty covers the time
        // before a restart as well.
        service.OnCallDropped += (_, e) => dropped.Add(e.Cause);
        return service;
    }

    private void LogIn() => h.Run(c => c.SetSession(h.Session("tok-secret-42")));

    private void Log(BatchedLogService service, params string[] messages) => h.Net.Run(() =>
    {
        foreach (string m in messages) service.Log("info", new Dictionary<string, string> { ["m"] = m });
    });

    /// <summary>
    /// Lists messages in the order the fake recorded them. A message that was sent twice appears
    /// twice.
    /// </summary>
    private List<string> Delivered() =>
        log.Calls.Where(c => c.Kind == FakeLogCallKind.Levels).SelectMany(c => c.Items).Select(i => (string)i["m"]!).ToList();

    /// <summary>
    /// Delivered() is evaluated once per check, when the Contains delegate is made, so the messages
    /// of one check are compared with the same snapshot.
    /// </summary>
    private void StepUntilDelivered(params string[] messages) =>
        h.StepUntil(() => messages.All(Delivered().Contains), 0.5f);

    /// <summary>
    /// Both counts are needed: a batch being sent is no longer just a queued job, and a job waiting
    /// for its batch is not yet a running one.
    /// </summary>
    private bool Idle(BatchedLogService service) =>
        h.Net.Run(() => service.LogBatcher!.RunningBatches == 0 && service.LogBatcher.QueuedJobs == 0);

    /// <summary>
    /// Searches the subfolders too, so the files of the batcher's queue and of the session queue
    /// both count. Ended files that are left empty add no lines.
    /// </summary>
    private string[] StoredLines() => Directory.Exists(storagePath)
        ? Directory.GetFiles(storagePath, "LogCalls*.txt", SearchOption.AllDirectories).SelectMany(File.ReadAllLines).ToArray()
        : Array.Empty<string>();

    [Fact]
    public void QueuedEntriesGoOutInOneRequestOnceTheSessionIsSet()
    {
        StartRun();
        // Logging to the inner service goes round the batcher, so the entries wait in the queue
        // that is flushed when a session is set.
        h.Net.Run(() =>
        {
            package!.InnerService!.Log("info", new Dictionary<string, string> { ["m"] = "q1" });
            package.InnerService.Log("warn", new Dictionary<string, string> { ["m"] = "q2" });
        });
        // Gives a wrongly early request the chance to show up before the check that nothing was
        // sent.
        h.Net.Engine.Step(5, 0.5f);
        Assert.Empty(log.Calls);

        LogIn();
        StepUntilDelivered("q1", "q2");

        // Single proves that both entries shared one request; the levels below prove that they
        // kept their order.
        FakeLogCall call = Assert.Single(log.Calls);
        Assert.Equal($"/log/v1/app/{ServiceHarness.AppId}/levels", call.Request.Path);
        Assert.Equal(new[] { "info", "warn" }, call.Items.Select(i => (string)i["level"]!));
        Assert.Equal("token tok-secret-42", call.Request.Header("Authorization"));
    }

    [Fact]
    public void ABatchComesThroughEveryFaultOfTheFakeWithNothingLost()
    {
        BatchedLogService service = StartRun();
        LogIn();
        // Answers are used up in this order: two error statuses, an aborted connection, two
        // unreadable bodies, a late answer without results, and at last a valid envelope with one
        // status for each of a, b and c, delivered in small pieces.
        log.Route
            .Then(FakeAnswer.Error(500))
            .Then(FakeAnswer.Error(503))
            .Then(FakeAnswer.Json("{}").With(FakeFault.Abort))
            .Then(FakeAnswer.Garbage(FakeGarbage.Html))
            .Then(FakeAnswer.Garbage(FakeGarbage.TruncatedJson))
            .Then(FakeAnswer.Json("{}").With(FakeFault.Delay(TimeSpan.FromSeconds(1.5))))
            .Then(FakeAnswer.Envelope(200, "[{\"status_code\":200},{\"status_code\":200},{\"status_code\":200}]")
                .With(FakeFault.Trickle(8, TimeSpan.FromMilliseconds(5))));

        Log(service, "a", "b", "c");
        // The hit count alone is reached before the last answer is read. Waiting for the idle
        // batcher as well keeps "d" out of the first batch.
        h.StepUntil(() => log.Route.Hits >= 7 && Idle(service), 0.5f);
        Log(service, "d");
        StepUntilDelivered("d");
        // The fake records a batch before its answer reaches the client: its stored lines go once the answer is in.
        h.StepUntil(() => Idle(service), 0.5f);

        // The dropped connection may be attempted again by the web layer itself: at least one hit per answer.
        Assert.True(log.Route.Hits >= 8);
        Assert.Empty(dropped);
        // The last request carries "d" and is left out. The earlier ones must still hold "c", the
        // last entry of the batch, which shows that a retry repeats the batch whole.
        Assert.All(h.Fake.Requests.Where(r => r.Path.EndsWith("/levels")).SkipLast(1),
            r => Assert.Contains("\"m\":\"c\"", r.BodyText));
        // Disposed here so that the files are read after the stop; the null keeps Dispose from
        // doing it a second time.
        h.Net.Run(() => package!.Dispose());
        package = null;
        Assert.Empty(StoredLines());
    }

    [Fact]
    public void WhatWasStoredAtAStopReachesTheFakeAfterTheRestartAndAFailedBatchComesBack()
    {
        BatchedLogService first = StartRun();
        // Three entries are caught in different states: this one is queued before the session, the
        // next is logged while the service answers with an error, and the third while it refuses
        // connections.
        h.Net.Run(() => package!.InnerService!.Log("info", new Dictionary<string, string> { ["m"] = "queued" }));
        LogIn();
        log.Route.Then(FakeAnswer.Error(500));
        Log(first, "failed");
        // Waits until no batch is running, so the error has been handled before connections are
        // refused. Idle would be too strict, since a failed batch may be back among the queued
        // jobs.
        h.StepUntil(() => log.Route.Hits >= 1 && h.Net.Run(() => first.LogBatcher!.RunningBatches == 0), 0.5f);
        // From here nothing can reach the fake, so "unsent" can only survive through the store.
        h.Fake.RefuseConnections();
        Log(first, "unsent");

        // Looked at between the stop and the restart: the new run's reload deletes the files as it reads them.
        h.Net.Run(() => package!.Dispose());
        package = null;
        Assert.Contains(StoredLines(), l => l.Contains("\"m\":\"unsent\""));
        BatchedLogService second = StartRun();
        // No second LogIn is needed: the client belongs to the harness and keeps its session
        // across the restart of the package.
        h.Fake.Restart();
        StepUntilDelivered("queued", "failed", "unsent");

        Assert.Empty(dropped);
        // Distinct allows for an entry that was delivered more than once; what counts is that the
        // three arrive and nothing else does.
        Assert.Equal(3, Delivered().Distinct().Count());
        Assert.Same(second, package!.Service);
    }

    [Fact]
    public void ErrorObjectsOfOneItemOrOfTheWholeReplyBecomeTheirResults()
    {
        StartRun();
        LogIn();
        // The inner service is called directly because its results are handed back to the caller
        // for each request.
        LogService service = package!.InnerService!;
        var entries = new List<LogEntry> { new("info", new Dictionary<string, string> { ["m"] = "ok" }), new("info", new Dictionary<string, string> { ["m"] = "bad" }) };
        const string error = "{\"category\":\"log\",\"code\":7,\"details\":\"d\",\"message\":\"refused\"}";

        // Index 1 is the second entry, so the batch as a whole succeeds and only EntryResults[1]
        // carries the error.
        log.FailNextItem(1, error);
        LogBatchResult items = h.Call(_ => service.Log(entries, null));
        log.FailNextWhole(500, error);
        LogBatchResult whole = h.Call(_ => service.Log(entries, null));
        log.FailNextWhole(400, error);
        Result single = h.Call(_ => service.Log("warn", new Dictionary<string, string> { ["m"] = "one" }));

        Assert.True(items.IsSuccessful);
        Assert.True(items.EntryResults[0].IsSuccessful);
        Assert.Equal("Error: [ Category = log, Code = 7, Details = d, Message = refused ]", items.EntryResults[1].ErrorInfo!.Message);
        // A batch that fails as a whole gets a general text, although the reply held the same
        // error object that a single entry's result spells out below.
        Assert.Equal("Internal error occurred.", whole.ErrorInfo!.Message);
        Assert.Equal("Error: [ Category = log, Code = 7, Details = d, Message = refused ]", single.ErrorInfo!.Message);
        Assert.Equal($"/log/v1/app/{ServiceHarness.AppId}/level/warn", log.Calls[^1].Request.Path);
    }

    [Fact]
    public void AHeaderDumpWithTheSessionTokenReachesTheFakeMasked()
    {
        BatchedLogService service = StartRun();
        LogIn();
        var appender = h.Net.Run(() => new LogServiceAppender(null, service, null));
        // The address is deliberately not one of the log service's own, since the appender does
        // not send lines that mention those. The token appears here and again in the exception
        // message, so both ways into the entry are covered.
        string dump = "POST " + h.Fake.BaseUrl + "track/logBatch\nrequest.header: Authorization = token tok-secret-42\n"
            + "request.header: app-secret = install-secret-7\nrequest.header: Content-Type = application/json\n";

        h.Net.Run(() => appender.WriteMessage(LogLevel.Error, "Game.Requests", dump,
            new InvalidOperationException("refused with token tok-secret-42"), null, DateTime.UtcNow));
        // Sends the batch now instead of waiting for the batcher's interval.
        h.Net.Run(() => service.Flush());
        h.StepUntil(() => log.Calls.Count > 0, 0.5f);

        FakeRequest sent = Assert.Single(log.Calls).Request;
        Assert.DoesNotContain("tok-secret-42", sent.BodyText);
        Assert.DoesNotContain("install-secret-7", sent.BodyText);
        Assert.Contains("Authorization = ***", sent.BodyText);
        // The harmless header on the line after the secrets has to survive, so masking must stop
        // at the end of its own line. The newlines are escaped in the JSON body and are turned
        // back first.
        Assert.Contains("request.header: Content-Type = application/json", sent.BodyText!.Replace("\\n", "\n"));
    }
}
