/*
 * Breaks parsed characters into lines, and lines into runs of one style, with their positions.
 * Build works in three passes: it measures the characters, chooses line ranges from those widths,
 * then places carets, runs and baselines line by line. FirstChar counts parsed characters, and a
 * newline between two lines belongs to neither.
 */
namespace Brisle.Platform.UI.Text;

/// <summary>A stretch of one style on one line; X from the text box's left edge.</summary>
public readonly record struct TextRun(string Text, float X, float Width, TextStyle Style);

/// <summary>
/// One laid-out line. Heights are measured down from the text's top edge (y = 0, y up, so they are
/// negative below it). <see cref="CaretX"/> holds the x before each of the line's characters and after the last.
/// </summary>
public sealed class TextLine
{
    public required List<TextRun> Runs { get; init; }
    public required int FirstChar { get; init; }
    public required int CharCount { get; init; }
    public required float[] CaretX { get; init; }
    public float Top { get; set; }
    public float Baseline { get; set; }
    public float Bottom { get; set; }
    public float Width { get; set; }
    public float MaxSize { get; set; }
}

/// <summary>Text broken into lines and runs with positions, for drawing, measuring and hit tests.</summary>
public sealed class TextLayout
{
    public required List<TextLine> Lines { get; init; }
    public required List<string> LinkIds { get; init; }
    /// <summary>The widest line.</summary>
    public float Width { get; init; }
    public float Height { get; init; }
    public int CharCount { get; init; }

    /// <summary>Lays the characters out; <paramref name="maxWidth"/> applies only with wrapping.</summary>
    public static TextLayout Build(RichTextParser.Result parsed, ITextMeasurer measurer, float sizeScale, bool wrap, float maxWidth, HorizontalAlign align)
    {
        List<RichTextParser.StyledChar> chars = parsed.Chars;
        int n = chars.Count;
        var widths = new float[n];
        // Characters are measured one by one and a line's width is their sum, so character, scaled
        // size and weight are enough for the key.
        var cache = new Dictionary<(char, float, bool), float>();
        for (int i = 0; i < n; i++)
        {
            RichTextParser.StyledChar sc = chars[i];
            if (sc.Char == '\n') continue;
            var key = (sc.Char, sc.Style.Size * sizeScale, sc.Style.Bold);
            if (!cache.TryGetValue(key, out float w))
            {
                w = measurer.MeasureWidth(sc.Char.ToString(), key.Item2, key.Item3);
                cache[key] = w;
            }
            widths[i] = w;
        }

        var ranges = new List<(int Start, int End, int Next)>();
        int start = 0, lastSpace = -1;
        float x = 0;
        for (int i = 0; i < n; i++)
        {
            char c = chars[i].Char;
            if (c == '\n')
            {
                ranges.Add((start, i, i + 1));
                start = i + 1;
                x = 0;
                lastSpace = -1;
                continue;
            }
            // A space never triggers a wrap and may hang past the edge, and i > start leaves at
            // least one character on a line however narrow the box. The small allowance absorbs
            // rounding in the summed widths.
            if (wrap && x + widths[i] > maxWidth + 0.001f && i > start && c != ' ')
            {
                // Breaks after the last space, or inside the word if the line has none. With
                // widths of 10 and a limit of 45, "ab cde" overflows at d and breaks at index 3; c
                // is carried over, so x is 10 before d is added.
                int breakAt = lastSpace >= start ? lastSpace + 1 : i;
                ranges.Add((start, breakAt, breakAt));
                start = breakAt;
                x = 0;
                lastSpace = -1;
                for (int k = start; k < i; k++)
                {
                    x += widths[k];
                    if (chars[k].Char == ' ') lastSpace = k;
                }
            }
            if (c == ' ') lastSpace = i;
            x += widths[i];
        }
        // Added even when empty, so empty text still has one line and a trailing newline opens
        // another.
        ranges.Add((start, n, n));

        float baseSize = n > 0 ? chars[0].Style.Size * sizeScale : 0;
        var lines = new List<TextLine>(ranges.Count);
        float top = 0, widest = 0;
        for (int li = 0; li < ranges.Count; li++)
        {
            (int s, int e, int next) = ranges[li];
            var caret = new float[e - s + 1];
            float cx = 0, maxSize = 0;
            float trimmedWidth = 0;
            var runs = new List<TextRun>();
            int runStart = s;
            for (int i = s; i < e; i++)
            {
                caret[i - s] = cx;
                cx += widths[i];
                maxSize = MathF.Max(maxSize, chars[i].Style.Size * sizeScale);
                // Trailing spaces are left out of the width so that they do not shift centred or
                // right-aligned text; the carets still cover them.
                if (chars[i].Char != ' ') trimmedWidth = cx;
                bool endRun = i + 1 == e || chars[i + 1].Style != chars[i].Style;
                if (endRun)
                {
                    var sb = new System.Text.StringBuilder(i - runStart + 1);
                    for (int k = runStart; k <= i; k++) sb.Append(chars[k].Char);
                    TextStyle st = chars[i].Style;
                    runs.Add(new TextRun(sb.ToString(), caret[runStart - s], cx - caret[runStart - s], st with { Size = st.Size * sizeScale }));
                    runStart = i + 1;
                }
            }
            caret[e - s] = cx;
            // An empty line takes its height from the newline that ends it, or from the text's
            // last character after a trailing newline. Empty text falls to baseSize, which is then
            // 0.
            if (maxSize == 0) maxSize = s < n ? chars[s].Style.Size * sizeScale : (n > 0 ? chars[n - 1].Style.Size * sizeScale : baseSize);
            // The spacing to the next line comes from the character at this line's end: the
            // newline, or after a wrap the first character of the next line.
            float lineHeightPercent = e < n ? chars[e].Style.LineHeightPercent : (e > s ? chars[e - 1].Style.LineHeightPercent : 100f);
            float offset = align switch
            {
                HorizontalAlign.Center => (maxWidth - trimmedWidth) / 2f,
                HorizontalAlign.Right => maxWidth - trimmedWidth,
                _ => 0,
            };
            // An unbounded maxWidth gives an infinite offset when centring or aligning right; the
            // text then stays at the left edge.
            if (!float.IsFinite(offset)) offset = 0;
            if (offset != 0)
            {
                for (int k = 0; k < caret.Length; k++) caret[k] += offset;
                for (int k = 0; k < runs.Count; k++) runs[k] = runs[k] with { X = runs[k].X + offset };
            }
            var line = new TextLine { Runs = runs, FirstChar = s, CharCount = e - s, CaretX = caret, Width = trimmedWidth, MaxSize = maxSize };
            line.Top = top;
            line.Baseline = top - maxSize * measurer.AscentRatio;
            bool last = li == ranges.Count - 1;
            // Line spacing moves the next line's top but not this line's Bottom: size 20 with a
            // ratio of 1.17 and 150% advances 35.1 while Bottom lies 23.4 down. The last line
            // advances its plain height, so Height ends at its Bottom.
            float advance = maxSize * measurer.LineHeightRatio * (last ? 1f : lineHeightPercent / 100f);
            line.Bottom = top - maxSize * measurer.LineHeightRatio;
            top -= advance;
            widest = MathF.Max(widest, trimmedWidth);
            lines.Add(line);
            _ = next;
        }
        return new TextLayout { Lines = lines, LinkIds = parsed.LinkIds, Width = widest, Height = -top, CharCount = n };
    }
}
