using Welkor.Core.ErrorHandling;
using Welkor.Core.JsonUtil;

namespace Welkor.Wdk.Services.Log;

/// <summary>
/// One log line for the maker's log service: its level and its keys and values. Stored as one line, the
/// entry's JSON, ",", its level; the stored line is split at its last ',' on the way back.
/// </summary>
public class LogEntry
{
    public LogEntry(string? level, Dictionary<string, string>? entry)
    {
        if (!Preconditions.False(string.IsNullOrEmpty(level), "string.IsNullOrEmpty(level)")) return;
        Level = level;
        Entry = entry;
    }

    /// <summary>An entry read back from its stored JSON text; non-text values come back as null.</summary>
    public LogEntry(string? source, string? level)
    {
        var checks = new MultiPreconditions();
        checks.False(string.IsNullOrEmpty(source), "string.IsNullOrEmpty(source)");
        checks.False(string.IsNullOrEmpty(level), "string.IsNullOrEmpty(level)");
        if (!checks.IsSuccessful) return;
        Level = level;
        Entry = Parse(source!);
    }

    public string? Level { get; }

    public Dictionary<string, string>? Entry { get; }

    public string SerializeData() => (Json.Serialize(Entry) ?? "null") + "," + Level;

    public override bool Equals(object? obj) => obj is LogEntry other && SerializeData() == other.SerializeData();

    public override int GetHashCode() => SerializeData().GetHashCode();

    public override string ToString() => SerializeData();

    private static Dictionary<string, string>? Parse(string source)
    {
        object? parsed;
        try
        {
            parsed = Json.Deserialize(source);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            parsed = null;
        }
        if (parsed is not Dictionary<string, object> map) return null;
        var entry = new Dictionary<string, string>(map.Count);
        foreach (KeyValuePair<string, object> pair in map) entry[pair.Key] = (pair.Value as string)!;
        return entry;
    }
}
