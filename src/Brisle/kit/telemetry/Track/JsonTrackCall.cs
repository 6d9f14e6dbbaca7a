using Welkor.Core.ErrorHandling;
using Welkor.Core.JsonUtil;

namespace Welkor.Wdk.Services.Track;

/// <summary>
/// A track call held as its member text: the key-value pairs of a JSON object without its braces, starting at
/// the first key's quote, so that more members and the record's own keys can be appended as they are.
/// </summary>
public class JsonTrackCall : TrackCallBase, IEquatable<JsonTrackCall>
{
    public JsonTrackCall(JsonFragment json, string type, TrackCallTag tag)
    {
        var checks = new MultiPreconditions();
        checks.NotNull(json, "json");
        checks.True(!string.IsNullOrEmpty(type), "!string.IsNullOrEmpty(type)");
        if (json != null) checks.True(IsMemberText(json), "serializedData is valid");
        // The empty default is made only for a call that failed its checks: every logged call passes here.
        if (!checks.IsSuccessful)
        {
            Json = new JsonFragment(false);
            return;
        }
        Json = json!;
        TrackType = type;
        Tag = tag;
    }

    public JsonTrackCall(JsonFragment json, string type, string batchUuid, int batchIndex, TrackCallTag tag)
        : this(json, type, tag)
    {
        var checks = new MultiPreconditions();
        checks.True(!string.IsNullOrEmpty(batchUuid), "batchUuid");
        checks.True(batchIndex >= 0, "batchIndex >= 0");
        if (!checks.IsSuccessful) return;
        BatchUuid = batchUuid;
        BatchIndex = batchIndex;
    }

    public JsonFragment Json { get; }

    public override string SerializeData() => Json.ToString();

    public override string ToString() => Json.ToString();

    public bool Equals(JsonTrackCall? other) =>
        other != null && Json.Equals(other.Json) && string.Equals(TrackType, other.TrackType, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is JsonTrackCall other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Json, TrackType);

    private static bool IsMemberText(JsonFragment json) => json.Length == 0 || json.FirstChar == '"';
}
