/*
 * Turns a marked-up string into a flat list of characters, each carrying its full style, plus the
 * link ids those styles index. Parse scans left to right and hands each bracketed stretch to
 * TryTag, which updates the open-tag counters and stacks and rebuilds the current style from them.
 * TextLayout.Build takes the result, so positions there count parsed characters, not characters of
 * the marked-up source.
 */
using System.Globalization;
using System.Text;

namespace Brisle.Platform.UI.Text;

/// <summary>
/// Splits marked-up text into styled characters. Known tags: &lt;b&gt;, &lt;u&gt;, &lt;i&gt; (drawn upright),
/// &lt;size=N&gt; (N units, N% of the base, or +N/-N), &lt;line-height=N%&gt;, &lt;color=#RRGGBB&gt;,
/// &lt;link=ID&gt; (also quoted), each closed by its &lt;/tag&gt;. Anything else between angle brackets is text,
/// and so is everything from &lt;noparse&gt; to the next &lt;/noparse&gt;.
/// </summary>
public static class RichTextParser
{
    /// <summary>
    /// Matched exactly, letter case and spacing included, whereas other tags are trimmed and
    /// lowercased first.
    /// </summary>
    private const string NoParse = "<noparse>";
    private const string NoParseEnd = "</noparse>";

    /// <summary>
    /// The text with every markup character made plain, for a value (an id, a code from a server) put into
    /// rich text: it shows exactly as it stands and can neither open nor close a tag around it.
    /// </summary>
    public static string Escape(string? value) =>
        string.IsNullOrEmpty(value) ? string.Empty : value.Replace("<", NoParse + "<" + NoParseEnd, StringComparison.Ordinal);

    public readonly record struct StyledChar(char Char, TextStyle Style);

    public sealed record Result(List<StyledChar> Chars, List<string> LinkIds);

    public static Result Parse(string text, float baseSize, bool rich)
    {
        var chars = new List<StyledChar>(text.Length);
        var links = new List<string>();
        var style = new TextStyle(baseSize, false, false, null, -1, 100f);
        if (!rich)
        {
            foreach (char c in text) chars.Add(new StyledChar(c, style));
            return new Result(chars, links);
        }

        int bold = 0, underline = 0;
        var sizes = new Stack<float>();
        var colors = new Stack<UiColor?>();
        var lineHeights = new Stack<float>();
        int link = -1;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<' && string.CompareOrdinal(text, i, NoParse, 0, NoParse.Length) == 0)
            {
                int start = i + NoParse.Length;
                int end = text.IndexOf(NoParseEnd, start, StringComparison.Ordinal);
                // An unclosed noparse runs to the end of the text, and the Min below keeps the
                // index from passing it.
                if (end < 0) end = text.Length;
                for (int k = start; k < end; k++) chars.Add(new StyledChar(text[k], style));
                i = Math.Min(text.Length, end + NoParseEnd.Length);
                continue;
            }
            if (c == '<')
            {
                // A refused bracket is added alone and scanning resumes right after it. A stray
                // one before a bold tag takes in the text up to that tag's end, is refused and
                // shown, and the bold tag is then still read on its own.
                int close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.Substring(i + 1, close - i - 1)))
                {
                    i = close + 1;
                    continue;
                }
            }
            chars.Add(new StyledChar(c, style));
            i++;
        }
        return new Result(chars, links);

        // Returns false before changing anything, so a refused tag leaves the style as it was and
        // is shown as text. A known closing tag with nothing open is still accepted and vanishes.
        bool TryTag(string tag)
        {
            string t = tag.Trim();
            bool closing = t.StartsWith('/');
            string body = closing ? t[1..].Trim() : t;
            string name = body, value = string.Empty;
            int eq = body.IndexOf('=');
            if (eq >= 0)
            {
                name = body[..eq].Trim();
                value = body[(eq + 1)..].Trim().Trim('"', '\'');
            }
            name = name.ToLowerInvariant();
            switch (name)
            {
                case "b":
                    // Nested bold tags are counted, so an inner close does not end the outer one;
                    // the floor of 0 keeps a surplus close from cancelling a later open.
                    bold = Math.Max(0, bold + (closing ? -1 : 1));
                    break;
                case "u":
                    underline = Math.Max(0, underline + (closing ? -1 : 1));
                    break;
                // Accepted so that it disappears from the text, with no effect on the style.
                case "i":
                    break;
                case "size":
                    if (closing) { if (sizes.Count > 0) sizes.Pop(); }
                    else
                    {
                        // Signed sizes build on the innermost open size, percentages on the base:
                        // with base 20 inside a size of 30, +4 gives 34 and 50% gives 10.
                        float? s = ParseSize(value, sizes.Count > 0 ? sizes.Peek() : baseSize, baseSize);
                        if (s == null) return false;
                        sizes.Push(s.Value);
                    }
                    break;
                case "line-height":
                    if (closing) { if (lineHeights.Count > 0) lineHeights.Pop(); }
                    else
                    {
                        string v = value.TrimEnd('%');
                        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float lh)) return false;
                        lineHeights.Push(lh);
                    }
                    break;
                case "color":
                    if (closing) { if (colors.Count > 0) colors.Pop(); }
                    else
                    {
                        UiColor? col = UiColor.ParseHex(value);
                        // A colour name such as red passes the length check with its three
                        // letters, but r is no hex digit, so the tag stays as text.
                        if (col == null) return false;
                        colors.Push(col);
                    }
                    break;
                case "link":
                    if (closing) link = -1;
                    else
                    {
                        // Each opening gets its own index even for a repeated id, which keeps
                        // adjoining links apart when runs are split by style. Links do not nest:
                        // one close ends whichever is open.
                        links.Add(value);
                        link = links.Count - 1;
                    }
                    break;
                default:
                    return false;
            }
            // Rebuilt from the innermost open entries, so popping one restores the enclosing
            // value.
            style = new TextStyle(
                sizes.Count > 0 ? sizes.Peek() : baseSize,
                bold > 0,
                underline > 0,
                colors.Count > 0 ? colors.Peek() : null,
                link,
                lineHeights.Count > 0 ? lineHeights.Peek() : 100f);
            return true;
        }
    }

    private static float? ParseSize(string value, float current, float baseSize)
    {
        if (value.EndsWith('%'))
        {
            return float.TryParse(value[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out float pct) ? baseSize * pct / 100f : null;
        }
        if (value.StartsWith('+') || (value.StartsWith('-') && value.Length > 1))
        {
            return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float d) ? current + d : null;
        }
        return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0 ? s : null;
    }

    /// <summary>The text without its markup.</summary>
    public static string StripTags(string text)
    {
        // The size of 10 does not matter: it neither decides which tags are accepted nor reaches
        // the output.
        var sb = new StringBuilder();
        foreach (StyledChar c in Parse(text, 10f, true).Chars) sb.Append(c.Char);
        return sb.ToString();
    }
}
