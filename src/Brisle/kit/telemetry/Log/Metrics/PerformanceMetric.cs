namespace Welkor.Wdk.Services.Log;

/// <summary>
/// The root of the kit's metric records: plain text properties whose JSON form writes a base record's keys
/// before its own, in a fixed order.
/// </summary>
public abstract class PerformanceMetric : IPerformanceMetric
{
    public abstract string Metric { get; }

    public Dictionary<string, object> ToJson()
    {
        var json = new Dictionary<string, object>();
        WriteJson(json);
        return json;
    }

    protected virtual void WriteJson(Dictionary<string, object> json)
    {
    }

    protected static void Put(Dictionary<string, object> json, string key, string? value) => json[key] = value!;

    protected static void PutWhenNotEmpty(Dictionary<string, object> json, string key, string? value)
    {
        if (!string.IsNullOrEmpty(value)) json[key] = value;
    }
}
