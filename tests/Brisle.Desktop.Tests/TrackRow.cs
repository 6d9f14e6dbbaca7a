using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Brisle.Desktop.Tests;

/// <summary>
/// One tracking record as a line of a test's table: its type, then for a count its counter, value and levels
/// ("kingdom/phylum/class/family/genus", an absent level empty, trailing ones left off) and "@attribute", for an
/// association its attribute, first value and levels, then every other member as name=value. Timestamps, the
/// app-load id and the index are left out; ids that differ at each run read as {uuid}, {android_id} and {id}.
/// A table line may hold "*" for any text (the machine's own facts, a session's length).
/// </summary>
internal static partial class TrackRow
{
    private static readonly HashSet<string> Unstable = new(StringComparer.Ordinal) { "clientDeviceTs", "appLoadId", "index", "startTs", "endTs", "wtrackEvent" };
    private static readonly string[] Levels = { "kingdom", "phylum", "class", "family", "genus" };

    public static string Describe(JsonElement record)
    {
        string type = record.GetProperty("wtrackEvent").GetString()!;
        var used = new HashSet<string>(Unstable, StringComparer.Ordinal);
        var line = new StringBuilder(type);
        void Lead(string name, bool keepNull = false)
        {
            used.Add(name);
            if (record.TryGetProperty(name, out JsonElement v) && (keepNull || v.ValueKind != JsonValueKind.Null)) line.Append(' ').Append(Text(v));
        }
        if (type is "count" or "associate")
        {
            Lead(type == "count" ? "counter" : "attribute");
            Lead(type == "count" ? "value" : "value1", keepNull: true);
            string taxonomy = string.Join("/", Levels.Select(l => record.TryGetProperty(l, out JsonElement v) ? Text(v) : "")).TrimEnd('/');
            used.UnionWith(Levels);
            if (taxonomy.Length > 0) line.Append(' ').Append(taxonomy);
            if (type == "count" && record.TryGetProperty("attribute", out JsonElement attribute))
            {
                used.Add("attribute");
                line.Append(" @").Append(Text(attribute));
            }
        }
        foreach (JsonProperty member in record.EnumerateObject())
        {
            if (used.Contains(member.Name) || member.Value.ValueKind == JsonValueKind.Null) continue;
            line.Append(' ').Append(member.Name).Append('=').Append(Text(member.Value));
        }
        string text = Uuid().Replace(line.ToString(), "{uuid}");
        text = AndroidId().Replace(text, "{android_id}");
        return LongId().Replace(text, "{id}");
    }

    /// <summary>Null when each received line matches its row; else a report with the received lines written as table rows.</summary>
    public static string? Compare(string what, IReadOnlyList<string> expected, IReadOnlyList<string> actual)
    {
        int shorter = Math.Min(expected.Count, actual.Count);
        int first = Enumerable.Range(0, shorter).FirstOrDefault(i => !Matches(expected[i], actual[i]), shorter);
        if (first == shorter && expected.Count == actual.Count) return null;
        return $"{what}: row {first} differs ({expected.Count} expected, {actual.Count} received); received:\n"
            + string.Join("\n", actual.Select(a => "        " + JsonSerializer.Serialize(a, Unescaped) + ","));
    }

    private static readonly JsonSerializerOptions Unescaped = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static bool Matches(string pattern, string text) =>
        Regex.IsMatch(text, "^" + string.Join(".*", pattern.Split('*').Select(Regex.Escape)) + "$", RegexOptions.Singleline);

    private static string Text(JsonElement v) => v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText();

    [GeneratedRegex("[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}")]
    private static partial Regex Uuid();

    [GeneratedRegex("\\b[0-9a-f]{16}\\b")]
    private static partial Regex AndroidId();

    [GeneratedRegex("-?\\b[0-9]{12,}\\b")]
    private static partial Regex LongId();
}
