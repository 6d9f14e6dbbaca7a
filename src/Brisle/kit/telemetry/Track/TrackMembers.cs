using System.Globalization;
using Welkor.Core.JsonUtil;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Track;

/// <summary>
/// The value forms a track call's members take, so that each kind's writer reads as its row of members:
/// a plain form is always written, an <c>Opt</c> form only when its value is set (a text: neither null nor empty).
/// </summary>
internal readonly struct TrackMembers
{
    private readonly JsonFragment json;

    public TrackMembers(JsonFragment json)
    {
        this.json = json;
    }

    /// <summary>A JSON string, also when null.</summary>
    public TrackMembers Text(string key, string? value)
    {
        json.Put(key, value);
        return this;
    }

    public TrackMembers TextOpt(string key, string? value)
    {
        if (!string.IsNullOrEmpty(value)) json.Put(key, value);
        return this;
    }

    public TrackMembers Number(string key, long value)
    {
        json.Put(key, value);
        return this;
    }

    public TrackMembers NumberOpt(string key, long? value)
    {
        if (value.HasValue) json.Put(key, value.Value);
        return this;
    }

    /// <summary>A JSON number, or JSON null when unset.</summary>
    public TrackMembers NumberOrNull(string key, long? value)
    {
        if (value.HasValue) json.Put(key, value.Value);
        else json.PutNull(key);
        return this;
    }

    /// <summary>The number's decimal text as a JSON string, when set.</summary>
    public TrackMembers NumberAsTextOpt(string key, long? value)
    {
        if (value.HasValue) json.Put(key, value.Value.ToString(CultureInfo.InvariantCulture));
        return this;
    }

    public TrackMembers BoolOpt(string key, bool? value)
    {
        if (value.HasValue) json.Put(key, value.Value);
        return this;
    }

    public TrackMembers Real(string key, double value)
    {
        json.Put(key, value);
        return this;
    }

    public TrackMembers RealOpt(string key, double? value)
    {
        if (value.HasValue) json.Put(key, value.Value);
        return this;
    }

    /// <summary>Whole seconds since 1970, when set.</summary>
    public TrackMembers TimestampOpt(string key, DateTime? value)
    {
        if (value.HasValue) json.Put(key, TimeUtil.DateTimeToTimestamp(value.Value));
        return this;
    }

    public TrackMembers Timestamp(string key, DateTime value)
    {
        json.Put(key, TimeUtil.DateTimeToTimestamp(value));
        return this;
    }

    /// <summary>"clientDeviceTs", always: the given time, else now.</summary>
    public TrackMembers ClientDeviceTs(DateTime? value)
    {
        json.Put(TrackServiceConstants.ClientDeviceTs,
            value.HasValue ? TimeUtil.DateTimeToTimestamp(value.Value) : TimeUtil.CurrentTimestamp());
        return this;
    }

    public TrackMembers DateOpt(string key, DateTime? value)
    {
        if (value.HasValue) json.Put(key, value.Value.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        return this;
    }

    public TrackMembers Taxonomy(Taxonomy? taxonomy) =>
        taxonomy == null
            ? this
            : TextOpt(TrackServiceConstants.Kingdom, taxonomy.Kingdom)
                .TextOpt(TrackServiceConstants.Phylum, taxonomy.Phylum)
                .TextOpt(TrackServiceConstants.Class, taxonomy.Class)
                .TextOpt(TrackServiceConstants.Family, taxonomy.Family)
                .TextOpt(TrackServiceConstants.Genus, taxonomy.Genus);

    public TrackMembers OverrideTaxonomy(Taxonomy? taxonomy) =>
        taxonomy == null
            ? this
            : TextOpt(TrackServiceConstants.OverrideKingdom, taxonomy.Kingdom)
                .TextOpt(TrackServiceConstants.OverridePhylum, taxonomy.Phylum)
                .TextOpt(TrackServiceConstants.OverrideClass, taxonomy.Class)
                .TextOpt(TrackServiceConstants.OverrideFamily, taxonomy.Family)
                .TextOpt(TrackServiceConstants.OverrideGenus, taxonomy.Genus);

    /// <summary>Values under the numbered names, "string1", "string2", …</summary>
    public TrackMembers Numbered(IReadOnlyList<string> names, IReadOnlyList<string?>? values)
    {
        if (values == null) return this;
        for (int i = 0; i < values.Count; i++) json.Put(names[i], values[i]);
        return this;
    }

    public TrackMembers Numbered(IReadOnlyList<string> names, IReadOnlyList<double>? values)
    {
        if (values == null) return this;
        for (int i = 0; i < values.Count; i++) json.Put(names[i], values[i]);
        return this;
    }

    public TrackMembers TextArray(string key, IReadOnlyList<string> values)
    {
        json.ObjectKey(key);
        json.ArrayBegin(values.Count);
        foreach (string value in values) json.Write(value);
        json.ArrayEnd();
        return this;
    }

    /// <summary>Values under the numbered names, each only when set.</summary>
    public TrackMembers TextsOpt(IReadOnlyList<string> names, IReadOnlyList<string?>? values)
    {
        if (values == null) return this;
        for (int i = 0; i < values.Count; i++) TextOpt(names[i], values[i]);
        return this;
    }

    /// <summary>A player id as a JSON number, when set.</summary>
    public TrackMembers WidOpt(string key, Wid? value) => NumberOpt(key, value?.Value);

    /// <summary>A player id's decimal text, when set.</summary>
    public TrackMembers WidTextOpt(string key, Wid? value) => NumberAsTextOpt(key, value?.Value);

    public TrackMembers PidOpt(string key, Pid? value) => TextOpt(key, value?.ToString());

    public TrackMembers SnuidOpt(string key, Snuid? value) => TextOpt(key, value?.ToString());

    public TrackMembers SnidOpt(string key, Snid? value) => NumberOpt(key, (long?)value);

    public TrackMembers ClientIdOpt(string key, ClientId? value) => NumberOpt(key, (long?)value);

    /// <summary>Ids as an array of their texts, when the list is set.</summary>
    public TrackMembers IdList<T>(string key, IReadOnlyList<T>? values) where T : struct
    {
        if (values == null) return this;
        json.ObjectKey(key);
        json.ArrayBegin(values.Count);
        foreach (T value in values) json.Write(value.ToString());
        json.ArrayEnd();
        return this;
    }
}
