using System.Globalization;
using System.Text.Json;
using Brisle.Fakes;
using Brisle.Platform.Engine;
using Brisle.Tests.Kit.Core.Platform;
using Brisle.Tests.Kit.Services;
using Brisle.Tests.Kit.Services.Common;
using Brisle.Tests.kit.telemetry.Track;
using Welkor.Core.EngineUtil;
using Welkor.Core.Net;
using Welkor.Core.Platform;
using Welkor.Core.Util;
using Welkor.Metrics.Analytics;
using Welkor.Metrics.Analytics.Adapters.Implementations;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Track;

namespace Brisle.Tests.Kit.Telemetry.Analytics;

/// <summary>
/// Runs of the start-up stack (services, track package, adapter, analytics) on one data folder with the
/// file-backed store, against the fake: start, login, then a quit (the quit path saves the store) or a kill
/// (nothing of the quit path runs and unsaved writes are gone), and a restart on the same folder.
/// </summary>
[Collection("KitStatics")]
public sealed class AnalyticsRunsAgainstFakeTests : IDisposable
{
    private const int MaxTurns = 40;
    private static readonly string[] HighPriority = { "(install)", "(language)", "(demographic)", "(session)" };

    private readonly ServiceHarness h = new();
    private readonly FakeTrackService track;
    private readonly string folder = TestFolders.NewFolder();
    private HostContext? host;
    private TrackPackage? trackPackage;
    private AnalyticsService? service;
    private SteppedTrackRun? turns;

    public AnalyticsRunsAgainstFakeTests()
    {
        DeviceInfo.InitializeWithCustomImplementation(new FakeDeviceInfo());
        track = FakeTrackService.Install(h.Fake);
        h.SignInPlayer();
    }

    public void Dispose()
    {
        End();
        Host.SetDefault(h.Net.Engine.Host);
        h.Dispose();
        DeviceInfo.Reset();
    }

    /// <summary>A new process on the folder: the store is read back from disk, the queue files are reloaded.</summary>
    private void Start()
    {
        // The same device and scene; only the data folder (its store and queue files) is this test's.
        host = new HostContext(folder, h.Net.Engine.Clock);
        host.Set(h.Net.Engine.Scene);
        Host.SetDefault(host);
        int lines = FileBackedTrackStack.CallsOnDisk(folder).Count;
        service = h.Run(c =>
        {
            var net = new NetPackage(h.Net.Client, h.Net.Dispatcher, h.Net.Settings, h.Status);
            trackPackage = new TrackPackage(new ClientPackage(c, h.Settings), h.Net.Dispatcher.GenerateHeartBeat()!, net, h.Net.Dispatcher,
                new PersistentPreferences(), folder, null, null, false, TrackSettings.DefaultTrackHeartbeatIntervalSecs);
            var adapter = new WdkTrackServiceAdapter(c, trackPackage.BatchedService!);
            return new AnalyticsPackage(new AnalyticsSettings.Builder("1234", "2.5.0").Build()!, adapter, new PersistentPreferences()).AnalyticsService!;
        });
        turns = new SteppedTrackRun(h.Net.Engine, trackPackage!.BatchedService!);
        turns.WaitLoaded(lines);
    }

    /// <summary>The app-load id the package sends now, in its client form.</summary>
    private long CurrentId() => h.Run(_ => trackPackage!.BatchedService!.AppLoadId!.Value);

    private void StartAndLogin(List<long> ids)
    {
        Start();
        h.Run(_ => Assert.True(service!.OnAppStarted()));
        ids.Add(CurrentId());
        h.Run(_ => Assert.True(service!.OnUserAuthenticated(Snid.WisGameAccount)));
    }

    /// <summary>
    /// The quit: the session closes and the store is saved. With <paramref name="delivered"/> what it queued
    /// reaches the fake first, and no warm key is left; otherwise it waits in the queue files.
    /// </summary>
    private void Quit(List<long> ids, bool delivered = true)
    {
        h.Run(_ => Assert.True(service!.OnAppShutdown()));
        ids.Add(CurrentId());
        if (delivered) Assert.True(turns!.Drain(MaxTurns));
        host!.Preferences.Save();
        if (delivered) Assert.False(new PersistentPreferences().HasKey(TrackAppLoadIdProvider.WarmAppLoadIdKey));
        End();
    }

    /// <summary>The process ends: the track package goes with it, and the store keeps only what was saved.</summary>
    private void End()
    {
        if (trackPackage == null) return;
        TrackPackage package = trackPackage;
        trackPackage = null;
        h.Run(_ => package.Dispose());
        Assert.True(ShutdownWaits.Of(host!).WaitAll(TimeSpan.FromSeconds(30)));
    }

    private static string Label(string record)
    {
        using var doc = JsonDocument.Parse(record);
        JsonElement root = doc.RootElement;
        string kind = root.TryGetProperty("counter", out JsonElement c) ? c.GetString()! : "(" + root.GetProperty("wtrackEvent").GetString() + ")";
        return root.TryGetProperty("kingdom", out JsonElement k) && kind is "session" ? kind + ":" + k.GetString() + ":" + root.GetProperty("phylum").GetString() : kind;
    }

    private static long AppLoadId(string record)
    {
        using var doc = JsonDocument.Parse(record);
        return long.Parse(doc.RootElement.GetProperty("appLoadId").GetString()!, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The records delivered since the marks, after checking the run's requests: each carries the server form of
    /// one of the run's ids in its header, and each record the client form of one of its ids.
    /// </summary>
    private string[] RunRecords(int ledgerMark, int bodyMark, List<long> ids, int expectedIds)
    {
        var servers = ids.Select(id => (id - 1).ToString(CultureInfo.InvariantCulture)).ToHashSet();
        Assert.All(track.Bodies.Skip(bodyMark), b => Assert.Contains(b.Header("Wt-App-Load-Id") ?? "(none)", servers));
        Assert.All(ids, id => Assert.Equal(1, id & 1));
        FakeTrackRecord[] records = track.Ledger.Skip(ledgerMark).ToArray();
        Assert.All(records, r => Assert.True(r.Delivered));
        // The run's ids: the lazy one of a new or ended session, the one of the start, the warm one of a quit.
        HashSet<long> made = records.Select(r => AppLoadId(r.Record)).ToHashSet();
        Assert.Equal(expectedIds, made.Count);
        Assert.Subset(made, ids.ToHashSet());
        return records.Select(r => Label(r.Record)).ToArray();
    }

    private static readonly string[] Metadata = { "cold_app_load_id", "server_load_id", "wdk_version", "wdk_language", "client_os_version",
        "client_make", "client_model_version", "client_network_carrier", "client_network_connection", "time_zone", "locale", "android_id", "google_aid" };

    private static readonly string[] Login = { "(visit)", "sku", "(associate)", "(associate)", "(associate)", "device_name" };

    private static readonly string[] NewSession = Metadata.Append("session:started:cold_start").Concat(Enumerable.Repeat("package_version", 16))
        .Concat(Metadata).ToArray();

    private static readonly string[] QuitRecords = { "session:ended:cold_close", "warm_app_load_id", "server_load_id" };

    private static void AssertRecords(string[] labels, string[] normal, string[] high)
    {
        Assert.Equal(normal, labels.Where(l => !HighPriority.Contains(l)));
        Assert.Equal(high, labels.Where(HighPriority.Contains));
    }

    [Fact]
    public void QuitsAndKillsAcrossRunsDeliverTheRunMetadataSessionsAndFactsWithEachRunsAppLoadIdOnItsRequests()
    {
        // A first start: a new session (two id pairs), the install and the facts at login, the session closed at the quit.
        var ids = new List<long>();
        StartAndLogin(ids);
        Assert.True(turns!.Drain(MaxTurns));
        h.Net.Engine.Clock.Advance(TimeSpan.FromMinutes(2));
        Quit(ids);
        AssertRecords(RunRecords(0, 0, ids, 3), [.. NewSession, .. Login.Take(2), "notification", .. Login.Skip(2), .. QuitRecords],
            ["(install)", "(language)", "(demographic)", "(session)"]);

        // Five minutes on: a new session again, facts not yet due; a heartbeat and a save of the store two minutes later, then a kill.
        (int ledger, int bodies) = (track.Ledger.Count, track.Bodies.Count);
        h.Net.Engine.Clock.Advance(TimeSpan.FromMinutes(5));
        ids = new List<long>();
        StartAndLogin(ids);
        h.Net.Engine.Clock.Advance(TimeSpan.FromMinutes(2));
        h.Run(_ => Assert.True(service!.OnHeartBeat()));
        host!.Preferences.Save();
        Assert.True(turns!.Drain(MaxTurns));
        End();
        AssertRecords(RunRecords(ledger, bodies, ids, 2), [.. NewSession, .. Login], []);

        // Ten minutes after that save: the killed run's session goes on (one id pair, no session record); killed unsaved.
        (ledger, bodies) = (track.Ledger.Count, track.Bodies.Count);
        h.Net.Engine.Clock.Advance(TimeSpan.FromMinutes(10));
        ids = new List<long>();
        StartAndLogin(ids);
        Assert.True(turns!.Drain(MaxTurns));
        End();
        AssertRecords(RunRecords(ledger, bodies, ids, 1), [.. Metadata, .. Login], []);

        // Twenty minutes on: the stored session is ended in the background before a new one opens; then a quit.
        (ledger, bodies) = (track.Ledger.Count, track.Bodies.Count);
        h.Net.Engine.Clock.Advance(TimeSpan.FromMinutes(20));
        ids = new List<long>();
        StartAndLogin(ids);
        Assert.True(turns!.Drain(MaxTurns));
        Quit(ids);
        AssertRecords(RunRecords(ledger, bodies, ids, 3),
            [.. Metadata, "session:ended:background", .. NewSession[Metadata.Length..], .. Login, .. QuitRecords], ["(session)", "(session)"]);
    }

    [Fact]
    public void ARestartInsideAStormOfUnavailableRepliesStillDeliversEverySessionInstallAndFact()
    {
        // More unavailable replies than the first run meets: the restart comes inside the storm.
        track.Then(FakeTrackReply.Answer(FakeAnswer.Error(503)), times: 6);
        var ids = new List<long>();
        StartAndLogin(ids);
        for (int turn = 0; turn < 2; turn++) turns!.Turn();
        Quit(ids, delivered: false);
        Assert.InRange(track.Bodies.Count, 1, 5);

        ids = new List<long>();
        StartAndLogin(ids);
        Assert.True(turns!.Drain(MaxTurns));
        End();

        string[] delivered = track.Ledger.Where(r => r.Delivered).Select(r => Label(r.Record)).ToArray();
        // Each exactly once; their order depends on which retry of the storm the restart reloaded.
        Assert.Equal(new[] { "(demographic)", "(install)", "(language)", "(session)" }, delivered.Where(HighPriority.Contains).Order(StringComparer.Ordinal));
    }
}
