using System.Globalization;
using Brisle.Platform.Engine;
using Brisle.Platform.Storage;

namespace Brisle.Platform.Text;

/// <summary>
/// The table of the game's texts by key. Only English texts ship; any other device language reads them too.
/// The table is the text resource <see cref="ResourceName"/>: one "key=value" a line, blank lines and lines
/// starting with '#' ignored, "\n" in a value standing for a line break. A missing key answers the key
/// itself and logs a Warn once per key.
/// </summary>
public sealed class Localization
{
    public const string ResourceName = "texts-en";

    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private readonly AppLog log;

    public Localization(string? table, AppLog log)
    {
        this.log = log;
        if (table == null) log.Warning($"The text table '{ResourceName}' is missing; keys will be shown as they are.");
        else Parse(table);
    }

    /// <summary>The language chosen by the game (from the device at start-up).</summary>
    public string CurrentLanguage { get; set; } = DeviceLanguage.English;

    public int Count => texts.Count;

    public bool HasKey(string key) => texts.ContainsKey(key);

    public string Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (texts.TryGetValue(key, out string? text)) return text;
        bool first;
        lock (gate) first = warned.Add(key);
        if (first) log.Warning($"No text for the key '{key}'.");
        return key;
    }

    /// <summary>The text of the key used as a composite format ("{0} of {1}").</summary>
    public string Format(string key, params object?[] args) => string.Format(CultureInfo.InvariantCulture, Get(key), args);

    private void Parse(string table)
    {
        int lineNumber = 0;
        foreach (string raw in table.Split('\n'))
        {
            lineNumber++;
            string line = raw.TrimEnd('\r');
            if (line.Length == 0 || line[0] == '#') continue;
            int eq = line.IndexOf('=');
            if (eq <= 0)
            {
                log.Warning($"Text table line {lineNumber} has no key=value: '{line}'.");
                continue;
            }
            texts[line[..eq]] = line[(eq + 1)..].Replace("\\n", "\n", StringComparison.Ordinal);
        }
    }

    public static Localization Of(HostContext host) =>
        host.GetOrAdd(static h => new Localization(TextResources.Of(h).Load(ResourceName), h.Log));

    public static Localization Current => Of(Host.Current);
}
