using System.Globalization;
using System.Text;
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

    private const int LineBufferChars = 512;
    private const int MaxKeptLineBufferChars = 16 * 1024;

    // One per thread: lines are written on the main thread, but nothing here depends on that.
    [ThreadStatic]
    private static StringBuilder? lineBuffer;

    private readonly TrackCallFactoryBase factory;

    public TrackJobSerializer(TrackCallFactoryBase factory)
    {
        this.factory = factory;
    }

    /// <summary>
    /// The line as <see cref="Json.Serialize(object?)"/> writes the object, written straight into one reused
    /// buffer: the game logs a call every few moves, and the map and its text were most of a call's cost.
    /// </summary>
    public string Serialize(TrackCallBase? job)
    {
        if (!Preconditions.NotNull(job, "job")) return string.Empty;
        StringBuilder line = lineBuffer ??= new StringBuilder(LineBufferChars);
        line.Clear();
        line.Append("{\"").Append(TrackServiceConstants.TrackCall).Append("\":");
        if (job is JsonTrackCall call) Json.Serializer.SerializeString(line, call.Json);
        else Json.Serializer.SerializeString(line, job!.SerializeData());
        if (job.BatchUuid != null)
        {
            line.Append(",\"").Append(TrackServiceConstants.BUuid).Append("\":");
            Json.Serializer.SerializeString(line, job.BatchUuid);
            line.Append(",\"").Append(TrackServiceConstants.BIndex).Append("\":").Append(CultureInfo.InvariantCulture, $"{job.BatchIndex}");
        }
        if (job.Tag != TrackCallTag.None) line.Append(",\"").Append(TrackServiceConstants.Tag).Append("\":").Append(CultureInfo.InvariantCulture, $"{(int)job.Tag}");
        line.Append("},").Append(job.TrackType).Append('|').Append(SerializationVersion);
        string text = line.ToString();
        // A rare huge call must not stay held by the thread for good.
        if (line.Capacity > MaxKeptLineBufferChars) lineBuffer = null;
        return text;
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
