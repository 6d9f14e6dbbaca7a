/*
 * Checks how TrackAppLoadIdProvider starts, stores, refreshes and announces an app load id. xUnit
 * builds a new instance for each test, so each begins with fresh fakes and its own provider, while
 * the static DeviceInfo is replaced in the constructor and reset in Dispose. A test asks the
 * provider for an id, passing the service that is to carry the metadata, then compares that id
 * with the client, the preferences, the hook events and the recorded batches. Two derived services
 * change LogBatch, one to call back into the provider and one to stay pending.
 */
using System.Text.RegularExpressions;
using Brisle.Tests.Kit.Core.Platform;
using Welkor.Core.Platform;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Track;

namespace Brisle.Tests.Kit.Telemetry.Track;

/// <summary>
/// DeviceInfo is process-wide, so the shared collection keeps these tests from running in parallel
/// with others in it that touch the same static.
/// </summary>
[Collection("KitStatics")]
public sealed class TrackAppLoadIdProviderTests : IDisposable
{
    /// <summary>
    /// The preference names are spelled out here, so a changed name in the provider fails the tests
    /// instead of passing unnoticed.
    /// </summary>
    private const string ColdKey = "Welkor_WDK_Services_Track_cold_app_load_id";
    private const string WarmKey = "Welkor_WDK_Services_Track_warm_app_load_id";

    private readonly FakeDeviceInfo device = new();
    private readonly InMemoryPreferences prefs = new();
    private readonly HeaderClient client = new();
    private readonly TrackHooks hooks = new();
    private readonly RecordingBatchedTrackService service = new();
    private readonly List<string> events = new();
    private readonly TrackAppLoadIdProvider provider;

    public TrackAppLoadIdProviderTests()
    {
        DeviceInfo.InitializeWithCustomImplementation(device);
        hooks.AppLoadIdInitialized += (_, e) => events.Add("initialized:" + e.AppLoadId);
        hooks.AppLoadIdRefreshed += (_, e) => events.Add("refreshed:" + e.AppLoadId);
        provider = new TrackAppLoadIdProvider(prefs, client, hooks, null, false);
    }

    public void Dispose() => DeviceInfo.Reset();

    /// <summary>
    /// SerializeData gives bare members without braces, so they are picked out by pattern rather
    /// than parsed as JSON. A call without a numeric value makes long.Parse throw; a missing
    /// kingdom becomes null.
    /// </summary>
    private static (string Counter, long Value, string? Kingdom) Count(TrackCallBase call)
    {
        string json = call.SerializeData();
        string counter = Regex.Match(json, "\"counter\":\"([^\"]*)\"").Groups[1].Value;
        long value = long.Parse(Regex.Match(json, "\"value\":(-?\\d+)").Groups[1].Value);
        Match kingdom = Regex.Match(json, "\"kingdom\":\"([^\"]*)\"");
        return (counter, value, kingdom.Success ? kingdom.Groups[1].Value : null);
    }

    [Fact]
    public void AFirstLazyInitializationQueuesTheRunMetadataWithoutTheUnknownFacts()
    {
        // A null answer and UnknownValue must both leave their fact out: neither carrier nor
        // connection type appears in the list expected below.
        device.Answers["CarrierName"] = null;
        device.Answers["ConnectionType"] = DeviceInfo.UnknownValue;
        device.Answers["LocaleCode"] = "pt-BR";

        long id = provider.CurrentAppLoadId(service)!.Value;

        // The app load id is the server load id with its lowest bit set, so subtracting 1 gives
        // the even number that the client and server_load_id carry.
        Assert.Equal(1, id & 1);
        Assert.Equal(id - 1, client.WtAppLoadId);
        Assert.Equal(id, prefs.GetLong(ColdKey));
        Assert.Empty(events);
        Assert.Equal(new[]
        {
            ("cold_app_load_id", id, (string?)null), ("server_load_id", id - 1, null), ("wdk_version", 1L, "track"),
            ("wdk_language", 1L, "track"), ("client_os_version", 1L, "os"), ("client_make", 1L, "name"),
            ("client_model_version", 1L, "model"), ("time_zone", 1L, "UTC"), ("locale", 1L, "pt_BR"), ("android_id", 1L, "aid"),
            ("google_aid", 1L, "gaid"),
        }, Assert.Single(service.Batches).Select(Count));
        // Reading the cold id afterwards reuses the run already begun; a second batch here would
        // mean it had started again.
        Assert.Equal(id, provider.ColdAppLoadId(service));
        Assert.Single(service.Batches);
    }

    [Fact]
    public void AnExplicitInitializationStartsANewRunReportingThePreviousColdId()
    {
        long first = provider.CurrentAppLoadId(service)!.Value;
        long second = provider.InitializeAppLoadId(service)!.Value;

        Assert.NotEqual(first, second);
        // The second batch opens with the id of the run before it, whereas a first run, having
        // none stored, reports its own.
        Assert.Equal(("cold_app_load_id", first, (string?)null), Count(service.Batches[1][0]));
        Assert.Equal(new[] { "initialized:" + second }, events);
        Assert.Equal(second, provider.CurrentAppLoadId(service));
    }

    [Fact]
    public void TheMetadataIsQueuedAfterTheIdIsSetSoACallInsideTheQueueingSeesIt()
    {
        // Starts as null so that the test also fails if the callback never runs.
        long? seenInside = null;
        var reentrant = new ReentrantService(s => seenInside = provider.CurrentAppLoadId(s));
        long id = provider.CurrentAppLoadId(reentrant)!.Value;
        Assert.Equal(id, seenInside);
    }

    [Fact]
    public void ARefreshKeepsTheColdIdAndLeavesAWarmKeyOnlyWhenItsBatchWasNotAccepted()
    {
        long cold = provider.CurrentAppLoadId(service)!.Value;
        long warm = provider.RefreshAppLoadId(service)!.Value;

        Assert.NotEqual(cold, warm);
        Assert.Equal(cold, provider.ColdAppLoadId(service));
        Assert.Equal(warm - 1, client.WtAppLoadId);
        // The warm counter carries the cold id, not the new one; the new id shows only as
        // server_load_id, less 1.
        Assert.Equal(new[] { ("warm_app_load_id", cold, (string?)null), ("server_load_id", warm - 1, null) }, service.Batches[^1].Select(Count));
        Assert.False(prefs.HasKey(WarmKey));
        Assert.Equal("refreshed:" + warm, events[^1]);

        service.Accepts = false;
        // With the batch refused, the key must survive and hold the newest id, which is what the
        // next refresh finds.
        long next = provider.RefreshAppLoadId(service)!.Value;
        Assert.Equal(next, prefs.GetLong(WarmKey));

        // The leftover key reports the cold id once more before the new pair.
        service.Accepts = true;
        provider.RefreshAppLoadId(service);
        Assert.Equal("LogCount", service.Calls[^1].Operation);
        Assert.Equal(new object?[] { "warm_app_load_id", cold }, service.Calls[^1].Args[..2]);
        Assert.False(prefs.HasKey(WarmKey));
    }

    [Fact]
    public void ABatchStillPendingKeepsTheWarmKeyWithoutWaiting()
    {
        provider.CurrentAppLoadId(service);
        // Its task never ends, so a refresh that waited for the answer would hang here. The key
        // has to be stored before the outcome is known.
        var pending = new PendingService();
        long warm = provider.RefreshAppLoadId(pending)!.Value;
        Assert.Equal(warm, prefs.GetLong(WarmKey));
    }

    /// <summary>Runs an action from inside its batch call, as the batched service asks the provider for the current id.</summary>
    private sealed class ReentrantService(Action<TrackServiceBase> inside) : RecordingBatchedTrackService
    {
        public override Task<Result<LogBatchResult, LogBatchError>> LogBatch(IReadOnlyList<TrackCallBase> calls)
        {
            // Runs before the batch is recorded, while the provider is still inside its own
            // initialization.
            inside(this);
            return base.LogBatch(calls);
        }
    }

    /// <summary>A batch call that never completes.</summary>
    private sealed class PendingService : RecordingBatchedTrackService
    {
        /// <summary>
        /// The completion source is not kept, so nothing can finish the task later.
        /// </summary>
        public override Task<Result<LogBatchResult, LogBatchError>> LogBatch(IReadOnlyList<TrackCallBase> calls) =>
            new TaskCompletionSource<Result<LogBatchResult, LogBatchError>>().Task;
    }
}
