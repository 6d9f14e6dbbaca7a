/*
 * Runs analytics from start-up to shutdown and checks which records arrive at a fake track
 * service. The constructor prepares the fake, the session and the online status; Start then builds
 * the packages on top, and Dispose takes them down. Calls only queue records, so a test must step
 * the engine past the batch interval and then keep stepping while the posts travel. Results are
 * read from the fake's Ledger, where Label shortens each record to a comparable name. Storage
 * folder and preferences belong to the test instance, so a second Start within a test sees what
 * the first left behind.
 */
using System.Text.Json;
using Brisle.Fakes;
using Brisle.Platform.Engine;
using Brisle.Tests.Kit.Core.Platform;
using Brisle.Tests.Kit.Services;
using Brisle.Tests.Kit.Services.Common;
using Welkor.Core.Net;
using Welkor.Core.Platform;
using Welkor.Core.Tasks;
using Welkor.Core.Util;
using Welkor.Metrics.Analytics;
using Welkor.Metrics.Analytics.Adapters.Implementations;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Track;

namespace Brisle.Tests.Kit.Telemetry.Analytics;

/// <summary>The start-up stack (services, track package, adapter, analytics) posting to the fake on a temporary folder.</summary>
[Collection("KitStatics")]
public sealed class AnalyticsAgainstFakeTests : IDisposable
{
    private readonly ServiceHarness h = new();
    private readonly FakeTrackService track;
    private readonly string storagePath = TestFolders.NewFolder();
    private readonly InMemoryPreferences prefs = new();
    /// <summary>
    /// Null until Start has run, which is why Dispose checks it; a later Start replaces both this
    /// and the adapter.
    /// </summary>
    private TrackPackage? trackPackage;
    private WdkTrackServiceAdapter? adapter;

    public AnalyticsAgainstFakeTests()
    {
        // This is process-wide state, undone by Reset in Dispose; the shared collection keeps its
        // tests from running in parallel with each other.
        DeviceInfo.InitializeWithCustomImplementation(new FakeDeviceInfo());
        track = FakeTrackService.Install(h.Fake);
        ServiceSession session = h.Session();
        session.SetPlayerId(new Pid(42));
        h.Run(c => c.SetSession(session));
        h.Status.IsOnline = true;
    }

    public void Dispose()
    {
        // The package stops first, so that work started by its shutdown is covered by the wait
        // that follows. The harness goes last, because the wait still uses its engine host.
        if (trackPackage != null) h.Run(_ => trackPackage.Dispose());
        Assert.True(ShutdownWaits.Of(h.Net.Engine.Host).WaitAll(TimeSpan.FromSeconds(30)));
        h.Dispose();
        DeviceInfo.Reset();
    }

    /// <summary>
    /// Builds the layers from the bottom up: network, track package, adapter over its batched
    /// service, then analytics. It reuses storagePath and prefs, so calling it again acts as a
    /// restart of the app; the previous package must be disposed first.
    /// </summary>
    private AnalyticsService Start() => h.Run(c =>
    {
        var net = new NetPackage(h.Net.Client, h.Net.Dispatcher, h.Net.Settings, h.Status);
        trackPackage = new TrackPackage(new ClientPackage(c, h.Settings), h.Net.Dispatcher.GenerateHeartBeat()!, net, h.Net.Dispatcher, prefs,
            storagePath, null, null, false, TrackSettings.DefaultTrackHeartbeatIntervalSecs);
        adapter = new WdkTrackServiceAdapter(c, trackPackage.BatchedService!);
        var analytics = new AnalyticsPackage(new AnalyticsSettings.Builder("1234", "2.5.0").Build()!, adapter, prefs);
        return analytics.AnalyticsService!;
    });

    /// <summary>
    /// Names a record by its counter, or by its event in parentheses when it has no counter. A
    /// session counter also gets its kingdom, giving "session:started", while a session event stays
    /// "(session)", so the two can't be confused.
    /// </summary>
    private static string Label(string record)
    {
        using var doc = JsonDocument.Parse(record);
        JsonElement root = doc.RootElement;
        string kind = root.TryGetProperty("counter", out JsonElement c) ? c.GetString()! : "(" + root.GetProperty("wtrackEvent").GetString() + ")";
        return root.TryGetProperty("kingdom", out JsonElement k) && kind is "session" ? kind + ":" + k.GetString() : kind;
    }

    [Fact]
    public void AScriptedFirstRunDeliversItsRecordsWithTheAppLoadIdOnEveryRequest()
    {
        AnalyticsService service = Start();
        h.Run(_ =>
        {
            Assert.True(service.OnAppStarted());
            Assert.True(service.OnUserAuthenticated(Snid.WisGameAccount));
            Assert.True(service.OnAppShutdown());
        });
        // Batch turns (the batchers' 5 s interval) until both queues are delivered; the posts themselves are real.
        for (int turn = 0; turn < 6 && track.Ledger.Count < 57; turn++)
        {
            // 5.1 seconds is just over one batch interval, so each turn lets waiting records go
            // out. The 57 is the 53 normal and 4 high-priority labels listed below.
            h.Net.Engine.Step(1, 5.1f);
            h.StepUntil(() => track.Ledger.Count >= 57);
        }

        FakeTrackRecord[] records = track.Ledger.ToArray();
        Assert.All(records, r => Assert.True(r.Delivered));
        string[] metadata = { "cold_app_load_id", "server_load_id", "wdk_version", "wdk_language", "client_os_version", "client_make",
            "client_model_version", "client_network_carrier", "client_network_connection", "time_zone", "locale", "android_id", "google_aid" };
        // The metadata block of 13 appears twice, before and after the session start and its 16
        // package versions: 13 + 1 + 16 + 13 + 10 closing records make 53.
        string[] normal = metadata.Append("session:started").Concat(Enumerable.Repeat("package_version", 16)).Concat(metadata)
            .Concat(new[] { "(visit)", "sku", "notification", "(associate)", "(associate)", "(associate)", "device_name", "session:ended",
                "warm_app_load_id", "server_load_id" }).ToArray();
        string[] high = { "(install)", "(language)", "(demographic)", "(session)" };
        string[] labels = records.Select(r => Label(r.Record)).ToArray();
        // The two queues deliver independently, so order is checked within each one and not across
        // them.
        Assert.Equal(normal, labels.Where(l => !high.Contains(l)));
        Assert.Equal(high, labels.Where(high.Contains));

        // Two id pairs at the start (the lazy one, then the explicit one reporting it as the previous run), a warm id at the quit.
        string[] colds = records.Where(r => Label(r.Record) == "cold_app_load_id").Select(r => r.Record).ToArray();
        string[] servers = records.Where(r => Label(r.Record) == "server_load_id").Select(r => r.Record).ToArray();
        long first = AppLoadId(colds[0]);
        long second = AppLoadId(colds[1]);
        long warm = AppLoadId(servers[2]);
        // The first cold record has no earlier run to report and carries its own id; the second
        // carries the first's.
        Assert.Equal(new[] { first, first }, colds.Select(Value));
        // Each server load id is one below the app load id in force when it was recorded.
        Assert.Equal(new[] { first - 1, second - 1, warm - 1 }, servers.Select(Value));
        Assert.Equal(new[] { first, second, warm }.Order(), records.Select(r => AppLoadId(r.Record)).Distinct().Order());
        // The header follows the id current at sending, not the one inside the record. Nothing was
        // posted until after the shutdown call, so even records made under the first id travel
        // with the warm one.
        Assert.All(track.Bodies, b => Assert.Equal((warm - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), b.Header("Wt-App-Load-Id")));
        Assert.False(prefs.HasKey(TrackAppLoadIdProvider.WarmAppLoadIdKey));
    }

    [Fact]
    public void AnInstallAcceptedInOneRunIsNotSentAgainAtTheNextAuthentication()
    {
        // Both runs share preferences, storage and ledger, so only remembered state can hold back
        // the second install.
        foreach (int run in new[] { 1, 2 })
        {
            if (trackPackage != null) h.Run(_ => trackPackage.Dispose());
            AnalyticsService service = Start();
            // Both queues' deliveries must have ended before the stop, or their files come back in the next run.
            var delivered = new HashSet<bool>();
            h.Run(_ =>
            {
                // Subscribed before the first analytics call so that no flush is missed. The set
                // holds the priority flag of each successful flush, so two entries mean both
                // queues have delivered.
                trackPackage!.BatchedService!.OnBatchFlush += (_, e) => { if (e.Success) delivered.Add(e.IsHighPriority); };
                Assert.True(service.OnAppStarted());
                Assert.True(service.OnUserAuthenticated(Snid.WisGameAccount));
            });
            for (int turn = 0; turn < 6 && delivered.Count < 2; turn++)
            {
                h.Net.Engine.Step(1, 5.1f);
                for (int frame = 0; frame < 200 && delivered.Count < 2; frame++)
                {
                    // The condition is never true, so this is simply a 2 ms pause that gives the
                    // real post time to complete; the step after it moves no engine time.
                    SpinWait.SpinUntil(() => false, 2);
                    h.Net.Engine.Step(1, 0f);
                }
            }
            Assert.True(delivered.Count == 2, $"run {run}");
            // The ledger keeps growing across runs, and a visit is sent in each. This proves the
            // second authentication did reach the service, so a single install is not just the
            // result of silence.
            Assert.Equal(run, track.Ledger.Count(r => Label(r.Record) == "(visit)"));
        }

        string install = Assert.Single(track.Ledger, r => Label(r.Record) == "(install)").Record;
        Assert.Contains("\"channel\":\"WisGameAccount\"", install);
    }

    [Fact]
    public void MessagesAndTheirClicksReachTheServiceAddressedToThePlayer()
    {
        Start();
        int succeeded = 0;
        h.Run(_ =>
        {
            // The callbacks count acceptance into the queue; delivery is checked separately
            // through the ledger.
            adapter!.LogMessage("push", "sent", null, null, () => succeeded++);
            adapter.LogMessageClick("push", "open", null, () => succeeded++);
            adapter.LogMessageClickSendKey("sk-9", "open", () => succeeded++);
        });
        h.Net.Engine.Step(1, 5.1f);
        h.StepUntil(() => track.Ledger.Count(r => r.Delivered && Label(r.Record).StartsWith("(message")) == 3);

        Assert.Equal(3, succeeded);
        string[] records = track.Ledger.Select(r => r.Record).Where(r => Label(r).StartsWith("(message")).ToArray();
        // The session's player id is 42, yet the recipient is account 11.
        Assert.Contains("\"toWidList\":[\"11\"]", records[0]);
        Assert.Contains("\"overrideChannel\":\"push\",\"clickType1\":\"open\"", records[1]);
        Assert.Contains("\"sendKey\":\"sk-9\"", records[2]);
    }

    /// <summary>
    /// The app load id is stored as a JSON string, unlike the number read by Value, so it needs
    /// parsing; the invariant culture keeps that independent of the machine.
    /// </summary>
    private static long AppLoadId(string record)
    {
        using var doc = JsonDocument.Parse(record);
        return long.Parse(doc.RootElement.GetProperty("appLoadId").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static long Value(string record)
    {
        using var doc = JsonDocument.Parse(record);
        return doc.RootElement.GetProperty("value").GetInt64();
    }

    [Fact]
    public void AStormOfUnavailableRepliesShorterThanTheRetriesStillDeliversEverySessionAndFact()
    {
        // Four unavailable replies: fewer than the high-priority queue's five retries, whichever batch meets them.
        track.Then(FakeTrackReply.Answer(FakeAnswer.Error(503)), times: 4);
        AnalyticsService service = Start();
        h.Run(_ =>
        {
            Assert.True(service.OnAppStarted());
            Assert.True(service.OnUserAuthenticated(Snid.WisGameAccount));
            Assert.True(service.OnAppShutdown());
        });

        // The install is left out of both the wait and the final count.
        string[] high = { "(language)", "(demographic)", "(session)" };
        bool Delivered() => high.All(l => track.Ledger.Any(r => r.Delivered && Label(r.Record) == l));
        // Retries need engine time, so up to 40 turns of 5.1 seconds are allowed, about 204
        // seconds; the loop stops once the three events have arrived.
        for (int turn = 0; turn < 40 && !Delivered(); turn++)
        {
            h.Net.Engine.Step(1, 5.1f);
            // The posts are real: frames without time passing while they travel.
            for (int frame = 0; frame < 100 && !Delivered(); frame++)
            {
                SpinWait.SpinUntil(() => false, 2);
                h.Net.Engine.Step(1, 0f);
            }
        }

        Assert.True(Delivered());
        // Exactly three, so a retried batch must not leave a second delivered copy of an event.
        Assert.Equal(3, track.Ledger.Count(r => r.Delivered && high.Contains(Label(r.Record))));
    }
}
