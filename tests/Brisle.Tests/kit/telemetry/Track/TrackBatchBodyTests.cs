/*
 * Checks the JSON that TrackBatchBody writes for a list of calls, and what writing does to the
 * calls themselves. Body wraps the written member in an object, and the tests compare the whole
 * text, so member order and numbering count too. A call without a batch takes the given uuid and
 * the next index, and keeps both for later sends.
 */
using Brisle.Tests.game;
using Welkor.Core.JsonUtil;
using Welkor.Wdk.Services.Track;

namespace Brisle.Tests.kit.telemetry.Track;

[Collection("KitStatics")]
public class TrackBatchBodyTests
{
    private readonly JsonTrackCallFactory factory = new();

    private static string Body(IReadOnlyList<TrackCallBase> calls, string uuid, TrackHooks? hooks = null)
    {
        // WriteBatches adds a member to an object that is already open, so the braces are written
        // here.
        var request = new JsonFragment(false);
        request.ObjectBegin(1);
        TrackBatchBody.WriteBatches(request, calls, uuid, hooks);
        request.ObjectEnd();
        return request.ToString();
    }

    [Fact]
    public void CallsKeepTheirFirstBatchAndGroupByItInOrderOfFirstOccurrence()
    {
        // The fixed clock is 1767323045 in Unix seconds, the phylum expected on the HeartbeatStat
        // call alone.
        using var host = new GameTestHost(utcNow: new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        TrackCallBase retried = factory.FromString("\"counter\":\"r\"", "count", "old", 4, TrackCallTag.ProcessedThroughBatchedTrackService);
        TrackCallBase fresh = factory.FromString("\"counter\":\"f\"", "count", TrackCallTag.None);
        TrackCallBase stat = factory.FromString("\"counter\":\"s\"", "count", TrackCallTag.HeartbeatStat);
        TrackCallBase empty = factory.FromString("", "uninstall", TrackCallTag.None);
        var counted = new List<string>();
        var hooks = new TrackHooks();
        hooks.TrackCallsGenerated += (_, e) => counted.Add(e.TrackType + "x" + e.Count);

        // The retried call sits second but uses up no index in the new batch, whose records run 0,
        // 1, 2.
        string body = Body([fresh, retried, stat, empty], "new", hooks);

        Assert.Equal("{\"batches\":[{\"batchUuid\":\"new\",\"records\":["
            + "{\"counter\":\"f\",\"wtrackEvent\":\"count\",\"index\":0},"
            + "{\"counter\":\"s\",\"wtrackEvent\":\"count\",\"index\":1,\"phylum\":1767323045},"
            + "{\"wtrackEvent\":\"uninstall\",\"index\":2}]},"
            + "{\"batchUuid\":\"old\",\"records\":[{\"counter\":\"r\",\"wtrackEvent\":\"count\",\"index\":4}]}]}", body);
        Assert.Equal(("new", 1), (stat.BatchUuid, stat.BatchIndex));
        // Only calls new to a batch are counted, one event each; the retried one is absent.
        Assert.Equal(new[] { "countx1", "countx1", "uninstallx1" }, counted);

        // Sent again in another batch, every call keeps the uuid and index of its first attempt.
        Assert.Equal(body, Body([fresh, retried, stat, empty], "later"));
    }

    [Fact]
    public void ACallOfAnotherFormIsRefusedAsAnInvalidCast()
    {
        Assert.Throws<InvalidCastException>(() => Body([new OtherCall()], "u"));
    }

    private sealed class OtherCall : TrackCallBase
    {
    }
}
