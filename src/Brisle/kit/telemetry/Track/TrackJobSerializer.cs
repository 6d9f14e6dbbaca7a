using System.Globalization;
using Welkor.Core.ErrorHandling;
using Welkor.Core.JsonUtil;
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Track;

/// <summary>
/// One stored track call per line: a JSON object {"trackCall": member text as a string, "bUuid" and "bIndex" once
/// the call was sent, "tag" when set}, then ",", the call's type, "|" and the format version "v1". A line whose
/// part after the last comma has no version was written by an older release and holds the raw member text.
/// </summary>
public class TrackJobSerializer : IJobSerializer<TrackCallBase?>
{
    public const string SerializationVersion = "v1";

    private readonly TrackCallFactoryBase factory;

    public TrackJobSerializer(TrackCallFactoryBase factory)
    {
        this.factory = factory;
    }

    public string Serialize(TrackCallBase? job)
    {
        if (!Preconditions.NotNull(job, "job")) return string.Empty;
        var fields = new Dictionary<string, object?> { [TrackServiceConstants.TrackCall] = job!.SerializeData() };
        if (job.BatchUuid != null)
        {
            fields[TrackServiceConstants.BUuid] = job.BatchUuid;
            fields[TrackServiceConstants.BIndex] = job.BatchIndex;
        }
        if (job.Tag != TrackCallTag.None) fields[TrackServiceConstants.Tag] = (int)job.Tag;
        return Json.Serialize(fields) + "," + job.TrackType + "|" + SerializationVersion;
    }

    /// <summary>The stored call, or null for a line that does not read back whole: a torn or damaged line costs only itself.</summary>
    public TrackCallBase? Deserialize(string data, string additional)
    {
        try
        {
            TrackCallBase? call = Read(data, additional);
            // Text that is not JSON members would fail the whole batch it travels in, for good, at every send.
            if (call == null || string.IsNullOrEmpty(call.TrackType) || !IsMemberText(call.SerializeData())) return null;
            return call;
        }
        catch (Exception)
        {
            return null;
        }
    }

    private TrackCallBase? Read(string data, string additional)
    {
        var checks = new MultiPreconditions();
        checks.NotNull(data, "data");
        checks.NotNull(additional, "additional");
        if (!checks.IsSuccessful) return null;
        string[] parts = additional.Split('|');
        if (!Preconditions.True(parts.Length is 1 or 2, "invalid additional attributes count; expected = 1 or 2, actual = {0}", parts.Length)) return null;
        string type = parts[0];
        if (parts.Length == 1) return factory.FromString(data, type, TrackCallTag.None);
        if (!Preconditions.True(parts[1] == SerializationVersion, "invalid serialization version; expected = {0}, actual = {1}", SerializationVersion, parts[1])) return null;
        var fields = Json.Deserialize(data) as Dictionary<string, object>;
        if (!Preconditions.True(fields != null, "Json.Deserialize(v1/data) is Dictionary<string, object>")) return null;
        string text = fields!.TryGetValue(TrackServiceConstants.TrackCall, out object? t) && t is string s ? s : string.Empty;
        string? uuid = fields.TryGetValue(TrackServiceConstants.BUuid, out object? u) ? u as string : null;
        int index = fields.TryGetValue(TrackServiceConstants.BIndex, out object? i) && i != null ? Convert.ToInt32(i, CultureInfo.InvariantCulture) : TrackCallBase.UnsetBatchIndex;
        var tag = (TrackCallTag)(fields.TryGetValue(TrackServiceConstants.Tag, out object? g) && g != null ? Convert.ToInt32(g, CultureInfo.InvariantCulture) : 0);
        return uuid == null ? factory.FromString(text, type, tag) : factory.FromString(text, type, uuid, index, tag);
    }

    private static bool IsMemberText(string text)
    {
        if (text.Length == 0) return true;
        try
        {
            // Checked as the object it becomes in a request: at the top level a key without its value would pass.
            _ = new JsonFragment("{" + text + "}", false);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
