using System.Text;

namespace Brisle.Platform.Sdk;

/// <summary>One call a stand-in service received: its name and its arguments in the order given.</summary>
public sealed record SdkCall(string Name, IReadOnlyList<KeyValuePair<string, string>> Arguments)
{
    /// <summary>The first argument of that name, or null.</summary>
    public string? this[string key]
    {
        get
        {
            foreach (KeyValuePair<string, string> a in Arguments)
                if (a.Key == key) return a.Value;
            return null;
        }
    }

    /// <summary>
    /// The call as one line: the name, then "key=value" per argument, tab-separated; backslash, tab and line
    /// breaks in a value are escaped so a call never spans lines.
    /// </summary>
    public string ToLine()
    {
        var line = new StringBuilder(Name);
        foreach (KeyValuePair<string, string> a in Arguments)
        {
            line.Append('\t');
            Escape(line, a.Key);
            line.Append('=');
            Escape(line, a.Value);
        }
        return line.ToString();
    }

    public override string ToString() => ToLine();

    private static void Escape(StringBuilder line, string text)
    {
        foreach (char c in text)
        {
            switch (c)
            {
                case '\\': line.Append(@"\\"); break;
                case '\t': line.Append(@"\t"); break;
                case '\n': line.Append(@"\n"); break;
                case '\r': line.Append(@"\r"); break;
                default: line.Append(c); break;
            }
        }
    }
}
