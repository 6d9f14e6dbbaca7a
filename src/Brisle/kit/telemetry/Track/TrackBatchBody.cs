using Welkor.Core.JsonUtil;
using Welkor.Core.Util;
using K = Welkor.Wdk.Services.Track.TrackServiceConstants;

namespace Welkor.Wdk.Services.Track;

/// <summary>The "batches" member of a "/track/logBatch" request: the calls grouped by the batch that first carried them.</summary>
internal static class TrackBatchBody
{
    /// <summary>
    /// Stamps every call not sent before with <paramref name="batchUuid"/> and its index, so that a call sent again
    /// keeps the uuid and index of its first attempt, then writes the batches in order of their first call.
    /// </summary>
    public static void WriteBatches(JsonFragment request, IReadOnlyList<TrackCallBase> calls, string batchUuid, TrackHooks? hooks)
    {
        var groups = new List<(string Uuid, List<JsonTrackCall> Calls)>(1);
        int nextIndex = 0;
        foreach (TrackCallBase call in calls)
        {
            var jsonCall = (JsonTrackCall)call;
            if ((call.Tag & TrackCallTag.ProcessedThroughBatchedTrackService) == 0) hooks?.RaiseTrackCallsGenerated(call.TrackType, 1);
            if (call.BatchUuid == null)
            {
                call.BatchIndex = nextIndex++;
                call.BatchUuid = batchUuid;
            }
            GroupOf(groups, call.BatchUuid).Add(jsonCall);
        }
        request.ObjectKey(K.Batches);
        request.ArrayBegin(groups.Count);
        foreach ((string uuid, List<JsonTrackCall> members) in groups)
        {
            request.ObjectBegin(2);
            request.Put(K.BatchUuid, uuid);
            request.ObjectKey(K.Records);
            request.ArrayBegin(members.Count);
            foreach (JsonTrackCall call in members) WriteRecord(request, call);
            request.ArrayEnd();
            request.ObjectEnd();
        }
        request.ArrayEnd();
    }

    /// <summary>The "records" member of a "/track/logMulti" request: each call's members and its kind, in order.</summary>
    public static void WriteRecords(JsonFragment request, IReadOnlyList<TrackCallBase> calls, TrackHooks? hooks)
    {
        request.ObjectKey(K.Records);
        request.ArrayBegin(calls.Count);
        foreach (TrackCallBase call in calls)
        {
            var jsonCall = (JsonTrackCall)call;
            if ((call.Tag & TrackCallTag.ProcessedThroughBatchedTrackService) == 0) hooks?.RaiseTrackCallsGenerated(call.TrackType, 1);
            WriteRecord(request, jsonCall, withIndex: false);
        }
        request.ArrayEnd();
    }

    private static void WriteRecord(JsonFragment request, JsonTrackCall call, bool withIndex = true)
    {
        request.ObjectBegin(0);
        // An empty call has no members to follow: inserting its text would leave a stray comma.
        if (call.Json.Length > 0) request.Write(call.Json);
        request.Put(K.WtrackEvent, call.TrackType);
        if (withIndex) request.Put(K.Index, call.BatchIndex);
        if ((call.Tag & TrackCallTag.HeartbeatStat) != 0) request.Put(K.Phylum, TimeUtil.CurrentTimestamp());
        request.ObjectEnd();
    }

    private static List<JsonTrackCall> GroupOf(List<(string Uuid, List<JsonTrackCall> Calls)> groups, string uuid)
    {
        foreach ((string u, List<JsonTrackCall> members) in groups)
        {
            if (string.Equals(u, uuid, StringComparison.Ordinal)) return members;
        }
        var created = new List<JsonTrackCall>();
        groups.Add((uuid, created));
        return created;
    }
}
