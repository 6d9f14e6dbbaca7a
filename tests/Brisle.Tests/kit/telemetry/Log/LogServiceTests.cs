/*
 * Checks LogService against a scripted client and a storage that records its calls: the paths and
 * bodies of requests, the queues used without a session, and how replies become results. With a
 * session a call is sent at once. Without one, entries and metrics wait in two separate queues
 * until SetUserSession triggers the flush; only entries are also stored. Tests choose between the
 * two by setting client.UserAuth, and they read client.Requests and storage.Calls to see what
 * happened and in which order.
 */
using Welkor.Core.Platform;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Log;

namespace Brisle.Tests.kit.telemetry.Log;

public sealed class LogServiceTests
{
    private const string AppId = "1234567";
    /// <summary>
    /// Has a session unless a test sets UserAuth to false, and by default answers with success.
    /// </summary>
    private readonly ScriptedLogClient client = new();
    /// <summary>
    /// Notes each call as text, such as "store a" or "begin 0", so that the order of storing and
    /// ending a batch can be compared.
    /// </summary>
    private readonly RecordingJobStorage storage = new();

    private LogService NewService() => new(client, new ServicesSettings(AppId, "http://127.0.0.1/", 10f, 512), storage);

    private static Dictionary<string, string> Entry(string m) => new() { ["m"] = m };

    private static PerformanceMetricLevelUp Metric(string level = "3") => new() { LevelId = level };

    /// <summary>
    /// Its JSON does not contain the metric's name, so a "metric" key in a request body must have
    /// been added by the service.
    /// </summary>
    private sealed class NamedMetric(string name) : IPerformanceMetric
    {
        public string Metric => name;
        public Dictionary<string, object> ToJson() => new() { ["k"] = "v" };
    }

    /// <summary>
    /// Unescaped, the slashes and the question mark of the second level would change the path and
    /// start a query. Escaped, a/../b?x=1 stays one segment: / becomes %2F, ? becomes %3F and =
    /// becomes %3D.
    /// </summary>
    [Theory]
    [InlineData("error", "log/v1/app/1234567/level/error")]
    [InlineData("a/../b?x=1", "log/v1/app/1234567/level/a%2F..%2Fb%3Fx%3D1")]
    public async Task OneEntryGoesToItsLevelPathWithTheLevelAsOneEscapedSegment(string level, string path)
    {
        LogService service = NewService();
        Result result = await service.Log(level, new Dictionary<string, string> { ["message"] = "hi", ["x"] = "1" });

        Assert.True(result.IsSuccessful);
        (string sent, Dictionary<string, object>? body) = Assert.Single(client.Requests);
        Assert.Equal(path, sent);
        // The body is the entry alone; the level travels only in the path.
        Assert.Equal(new Dictionary<string, object> { ["message"] = "hi", ["x"] = "1" }, body);
    }

    /// <summary>
    /// A single metric is named in the path, where the name has to be escaped. In a list the path
    /// is the same for all, so each item carries its name unescaped under "metric".
    /// </summary>
    [Theory]
    [InlineData("level_up", "level_up")]
    [InlineData("x/y z", "x%2Fy%20z")]
    public async Task MetricPathsCarryTheNetworkTheClientIdAndTheEscapedMetricName(string name, string segment)
    {
        LogService service = NewService();
        // The client id is the numeric value of the enum for the platform the tests run on, so it
        // is read here and not written out.
        string prefix = $"log/v1/app/{AppId}/perf/sn/47/client/{(int)DeviceInfo.ClientId}/";

        await service.LogPerformance(new NamedMetric(name));
        await service.LogPerformance(new IPerformanceMetric[] { new NamedMetric(name), Metric() });

        Assert.Equal(prefix + "metric/" + segment, client.Requests[0].Path);
        Assert.Equal(new Dictionary<string, object> { ["k"] = "v" }, client.Requests[0].Body);
        Assert.Equal(prefix + "metrics", client.Requests[1].Path);
        var data = (List<object>)client.Requests[1].Body!["data"];
        Assert.Equal(new Dictionary<string, object> { ["k"] = "v", ["metric"] = name }, data[0]);
        Assert.Equal(new Dictionary<string, object> { ["levelId"] = "3", ["metric"] = "level_up" }, data[1]);
    }

    [Fact]
    public async Task SeveralEntriesCarryTheirLevelsAndModifiersOnlyWhenGiven()
    {
        LogService service = NewService();
        var entries = new List<LogEntry> { new("info", Entry("a")), new("error", Entry("b")) };

        await service.Log(entries, new Dictionary<string, string> { ["DeviceOS"] = "os" });
        // An empty set of modifiers counts as none: the key is left out of the body, not sent with
        // an empty object.
        await service.Log(entries, new Dictionary<string, string>());

        Assert.All(client.Requests, r => Assert.Equal($"log/v1/app/{AppId}/levels", r.Path));
        // Each item is the entry's own keys with its level added, because one request can mix
        // levels.
        Assert.Equal(new List<object>
        {
            new Dictionary<string, object> { ["m"] = "a", ["level"] = "info" },
            new Dictionary<string, object> { ["m"] = "b", ["level"] = "error" },
        }, client.Requests[0].Body!["data"]);
        Assert.Equal(new Dictionary<string, object> { ["DeviceOS"] = "os" }, client.Requests[0].Body!["modifiers"]);
        Assert.False(client.Requests[1].Body!.ContainsKey("modifiers"));
    }

    [Fact]
    public async Task EachRequestRaisesItsBeginEventWithTheMethodName()
    {
        LogService service = NewService();
        // Both events write to one list, so the comparison also covers the order, and the method
        // name is what tells the four calls apart.
        var names = new List<string>();
        service.BeginLog += (_, e) => names.Add(e.MethodName);
        service.BeginLogBatch += (_, e) => names.Add(e.MethodName);

        await service.Log("info", Entry("a"));
        await service.Log(new List<LogEntry> { new("info", Entry("a")) }, null);
        await service.LogPerformance(Metric());
        await service.LogPerformance(new IPerformanceMetric[] { Metric() });

        Assert.Equal(new[]
        {
            "LogService.Log(level, entry)", "LogService.Log(entries)",
            "LogService.LogPerformance(metric)", "LogService.LogPerformance(metrics)",
        }, names);
    }

    /// <summary>
    /// The expected text is the failed condition as it is written in the service, so renaming the
    /// parameters level or entry there changes these messages.
    /// </summary>
    public static TheoryData<string?, bool, string> BadEntries => new()
    {
        { "", true, "!string.IsNullOrEmpty(level)" },
        { "info", false, "entry.Count > 0" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public async Task AnEntryFailingItsChecksIsNeitherQueuedNorSent(string? level, bool withKey, string text)
    {
        LogService service = NewService();
        Dictionary<string, string> entry = withKey ? Entry("a") : new Dictionary<string, string>();

        Result sent = await service.Log(level!, entry);
        // The second call takes the path without a session. The checks must come before the queue,
        // or a bad entry would be kept now and fail only at the flush.
        client.UserAuth = false;
        Result queued = await service.Log(level!, entry);

        Assert.Contains(text, sent.ErrorInfo!.Message);
        Assert.Contains(text, queued.ErrorInfo!.Message);
        Assert.Empty(client.Requests);
        Assert.Equal(0, service.QueuedLogEntries);
    }

    [Fact]
    public async Task ADisposedServiceFailsItsDisposedCheck()
    {
        LogService service = NewService();
        service.Dispose();

        // Disposal shows up as a failed result, not as an exception, so a late log call cannot
        // throw into its caller.
        Assert.Contains("disposed", (await service.Log("info", Entry("a"))).ErrorInfo!.Message);
        Assert.Contains("disposed", (await service.LogPerformance(Metric())).ErrorInfo!.Message);
        Assert.Empty(client.Requests);
    }

    [Fact]
    public async Task WithoutASessionTheQueuesHold256AndAListPastTheBoundFailsWhole()
    {
        client.UserAuth = false;
        LogService service = NewService();
        for (int i = 0; i < 250; i++) Assert.True((await service.Log("info", Entry("e" + i))).IsSuccessful);

        // 250 entries are queued and the bound is 256. Seven more would make 257, so the list is
        // refused whole and none of it is queued; the six of the next list fit exactly, and after
        // them a single entry is refused.
        LogBatchResult tooMany = await service.Log(Enumerable.Range(0, 7).Select(i => new LogEntry("info", Entry("b" + i))).ToList(), null);
        LogBatchResult fits = await service.Log(Enumerable.Range(0, 6).Select(i => new LogEntry("info", Entry("c" + i))).ToList(), null);
        Result over = await service.Log("info", Entry("over"));

        Assert.Equal("Too many log entries are queued", tooMany.ErrorInfo!.Message);
        Assert.True(fits.IsSuccessful);
        Assert.Equal(6, fits.EntryResults.Count);
        Assert.Equal("Too many log entries are queued", over.ErrorInfo!.Message);
        Assert.Equal(256, service.QueuedLogEntries);
        // The store holds as many entries as the queue, so refused entries were not written
        // either.
        Assert.Equal(256, storage.Stored.Count);

        // Metrics have a bound of 256 of their own: they are still accepted while the entry queue
        // is full, and the stored count stays the same.
        for (int i = 0; i < 256; i++) await service.LogPerformance(Metric());
        Assert.Equal("Too many performance metrics are queued", (await service.LogPerformance(Metric())).ErrorInfo!.Message);
        Assert.Equal(256, service.QueuedPerformanceMetrics);
        Assert.Equal(256, storage.Stored.Count);
        Assert.Empty(client.Requests);
        // Hundreds of queued items share one listener for the session; one for each item would
        // flush the queue again and again.
        Assert.Equal(1, client.SessionListeners);
    }

    [Fact]
    public async Task ASessionSendsTheQueuedEntriesInOneRequestAndRaisesOneResult()
    {
        client.UserAuth = false;
        LogService service = NewService();
        var results = new List<LogBatchResult>();
        service.QueuedLogResultsReceived += (_, e) => results.Add(e.Result);
        await service.Log("info", Entry("a"));
        await service.Log(new List<LogEntry> { new("warn", Entry("b")) }, null);

        client.SetUserSession();
        // The second session finds an empty queue, so it causes neither a request nor another
        // result.
        client.SetUserSession();

        (string path, Dictionary<string, object>? body) = Assert.Single(client.Requests);
        Assert.Equal($"log/v1/app/{AppId}/levels", path);
        Assert.Equal(2, ((List<object>)body!["data"]).Count);
        LogBatchResult result = Assert.Single(results);
        // The handler above never looked at the result, so it is the service that has already
        // checked it.
        Assert.True(result.IsErrorChecked);
        // Entries are stored when they are queued. The flush then opens the stored batch and ends
        // it once the reply is in.
        Assert.Equal(new[] { "store a", "store b", "begin 0", "end 0" }, storage.Calls);
        Assert.Equal(0, service.QueuedLogEntries);
    }

    /// <summary>
    /// The ways a request can go wrong: a reply that reports failure, a task that throws, and a
    /// task that is canceled. The flush has to treat them alike.
    /// </summary>
    public static TheoryData<string> FlushFailures => new() { "failed", "faulted", "canceled" };

    [Theory]
    [MemberData(nameof(FlushFailures))]
    public async Task AFailedFlushPutsTheEntriesBackInFrontAndStoresThemAgainBeforeTheBatchEnds(string failure)
    {
        client.UserAuth = false;
        LogService service = NewService();
        var results = new List<LogBatchResult>();
        service.QueuedLogResultsReceived += (_, e) => results.Add(e.Result);
        await service.Log("info", Entry("a"));
        await service.Log("info", Entry("b"));
        client.Reply = (_, _) => failure switch
        {
            "failed" => Task.FromResult(ScriptedLogClient.Failed()),
            "faulted" => Task.FromException<ServiceClientResult<Dictionary<string, object>>>(new IOException("gone")),
            _ => Task.FromCanceled<ServiceClientResult<Dictionary<string, object>>>(new CancellationToken(true)),
        };

        client.SetUserSession();
        // Takes the session away again, so that "c" is queued behind the returned entries and not
        // sent.
        client.UserAuth = false;
        await service.Log("info", Entry("c"));

        Assert.False(Assert.Single(results).PeekSuccessful());
        // The two entries that came back and the new one.
        Assert.Equal(3, service.QueuedLogEntries);
        // The entries are stored again before "end 0" gives up the old batch. In the opposite
        // order, a stop between the two steps would lose them.
        Assert.Equal(new[] { "store a", "store b", "begin 0", "store a", "store b", "end 0", "store c" }, storage.Calls);

        client.Reply = (_, body) => Task.FromResult(ScriptedLogClient.Ok(body));
        client.SetUserSession();
        var data = (List<object>)client.Requests[^1].Body!["data"];
        // The returned entries stand in front of the later one, so the next flush sends them in
        // the order they were logged.
        Assert.Equal(new[] { "a", "b", "c" }, data.Select(d => ((Dictionary<string, object>)d)["m"]));
        Assert.True(results[^1].PeekSuccessful());
    }

    [Fact]
    public void QueuedMetricsAreSentAtTheSessionAndNeverStored()
    {
        client.UserAuth = false;
        LogService service = NewService();
        service.LogPerformance(Metric());
        // A single metric and a list end up in the same queue, so the flush sends one request to
        // the list path, even for metrics logged one by one.
        service.LogPerformance(new IPerformanceMetric[] { Metric("4") });

        client.SetUserSession();

        (string path, Dictionary<string, object>? body) = Assert.Single(client.Requests);
        Assert.EndsWith("/metrics", path);
        Assert.Equal(2, ((List<object>)body!["data"]).Count);
        // Queued metrics live in memory only, so they do not survive a stop the way entries do.
        Assert.Empty(storage.Calls);
    }

    /// <summary>
    /// An error object in a failed reply is spelled out in the message. A body that is not JSON and
    /// a task that throws both fall back to a general text.
    /// </summary>
    public static TheoryData<string, string?, string> SingleReplies => new()
    {
        { "success", null, "" },
        { "error_data", "{\"error_data\":{\"category\":\"c\",\"code\":7,\"details\":\"d\",\"message\":\"m\"}}",
            "Error: [ Category = c, Code = 7, Details = d, Message = m ]" },
        { "plain failure", "not json", "Internal error." },
        { "faulted", null, "Internal error." },
    };

    [Theory]
    [MemberData(nameof(SingleReplies))]
    public async Task OneEntryRepliesMapToResults(string reply, string? text, string message)
    {
        // The last arm serves both rows with a failed reply; they differ only in the body text.
        client.Reply = (_, _) => reply switch
        {
            "success" => Task.FromResult(ScriptedLogClient.Answer(new Dictionary<string, object>())),
            "faulted" => Task.FromException<ServiceClientResult<Dictionary<string, object>>>(new IOException()),
            _ => Task.FromResult(ScriptedLogClient.Failed(text)),
        };

        Result result = await NewService().Log("info", Entry("a"));

        Assert.Equal(reply == "success", result.PeekSuccessful());
        if (reply != "success") Assert.Equal(message, result.ErrorInfo!.Message);
        // Whenever the client itself reported a failure, its error stays reachable through
        // InnerError, also behind the general text.
        if (reply is "error_data" or "plain failure") Assert.NotNull(result.ErrorInfo!.InnerError);
    }

    /// <summary>
    /// The status code decides about an item: 200 with an empty error object is a success, while
    /// 400 gives the formatted error. One item without a status spoils the whole batch, as does a
    /// reply without data. A failed request has a message of its own and does not quote its error
    /// object.
    /// </summary>
    public static TheoryData<string, string, string> BatchReplies => new()
    {
        // reply, expected: "ok:" + per-item outcome, or the error message of the whole batch
        { "{\"data\":[{\"status_code\":200},{\"status_code\":400,\"error_data\":{\"code\":3}}]}", "ok",
            "+|Error: [ Category = <none>, Code = 3, Details = <none>, Message = <none> ]" },
        { "{\"data\":[{\"status_code\":200,\"error_data\":{}},{\"status_code\":200}]}", "ok", "+|+" },
        { "{\"data\":[{\"status_code\":200},{}]}", "error", "Internal error." },
        { "{\"other\":1}", "error", "Internal error." },
        { "null", "error", "Internal error." },
        { "failed", "error", "Internal error occurred." },
    };

    [Theory]
    [MemberData(nameof(BatchReplies))]
    public async Task BatchRepliesMapToOneResultPerItemOrAFailedBatch(string reply, string kind, string expected)
    {
        // The reply "null" deserializes to null, so the client then reports success without any
        // body.
        client.Reply = (_, _) => Task.FromResult(reply == "failed"
            ? ScriptedLogClient.Failed("{\"error_data\":{\"code\":1}}")
            : ScriptedLogClient.Answer(Welkor.Core.JsonUtil.Json.Deserialize(reply) as Dictionary<string, object>));
        // Two entries, matching the two items in the replies that list results.
        var entries = new List<LogEntry> { new("info", Entry("a")), new("info", Entry("b")) };

        LogBatchResult result = await NewService().Log(entries, null);

        Assert.Equal(kind == "ok", result.IsSuccessful);
        // Item results are read only for a batch that succeeded; otherwise the batch's own message
        // is compared.
        string actual = kind == "ok"
            ? string.Join("|", result.EntryResults.Select(r => r.IsSuccessful ? "+" : r.ErrorInfo!.Message))
            : result.ErrorInfo!.Message;
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// The code may come as text, as with "12", and is still formatted as a number. An empty error
    /// object gives a complete message and does not fail.
    /// </summary>
    [Theory]
    [InlineData("{}", "Error: [ Category = <none>, Code = 0, Details = <none>, Message = <none> ]")]
    [InlineData("{\"category\":\"auth\",\"code\":\"12\",\"message\":\"no\"}", "Error: [ Category = auth, Code = 12, Details = <none>, Message = no ]")]
    public void FormatErrorFillsMissingTextsWithNoneAndAMissingCodeWithZero(string json, string text) =>
        Assert.Equal(text, LogService.FormatError((Dictionary<string, object>)Welkor.Core.JsonUtil.Json.Deserialize(json)!));
}
