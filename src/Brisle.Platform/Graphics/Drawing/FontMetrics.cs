using System.Buffers.Binary;
using System.Text;

namespace Brisle.Platform.Graphics.Drawing;

/// <summary>
/// Horizontal advances and vertical extents of one font, per em, so that text can be measured at any size
/// without a window. Sizes are em sizes in pixels; the line box is ascent + descent.
/// </summary>
public sealed class FontMetrics
{
    /// <summary>The characters the game draws: Latin-1 plus card suits, arrows and typographic marks.</summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<int, float> advances;
    private readonly float fallbackAdvance;

    public FontMetrics(string? source, float ascent, float descent, Dictionary<int, float> advancesPerEm)
    {
        Source = source;
        Ascent = ascent;
        Descent = descent;
        advances = advancesPerEm;
        fallbackAdvance = advances.TryGetValue('?', out float q) ? q : 0.6f;
    }

    /// <summary>The font file, or null for the built-in font's approximation.</summary>
    public string? Source { get; }
    /// <summary>Above the baseline, per em.</summary>
    public float Ascent { get; }
    /// <summary>Below the baseline, per em (positive).</summary>
    public float Descent { get; }
    public float LineHeight => Ascent + Descent;

    public float AdvancePerEm(int codepoint) => advances.TryGetValue(codepoint, out float a) ? a : fallbackAdvance;

    /// <summary>Width in pixels of the text set at <paramref name="size"/> pixels per em.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float total = 0;
        foreach (Rune rune in text.EnumerateRunes()) total += AdvancePerEm(rune.Value);
        return total * size;
    }

    /// <summary>Close to the renderer's built-in font, for machines without the font files.</summary>
    public static FontMetrics Approximate(bool bold)
    {
        var table = new Dictionary<int, float>();
        foreach (int cp in Codepoints) table[cp] = cp == ' ' ? 0.35f : bold ? 0.65f : 0.6f;
        return new FontMetrics(null, 0.8f, 0.25f, table);
    }

    /// <summary>Ascender, descender (positive) and units per em from a TrueType file's 'hhea' and 'head' tables.</summary>
    public static (float Ascent, float Descent, int UnitsPerEm) ReadVerticalMetrics(ReadOnlySpan<byte> ttf)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(ttf[4..]);
        int hhea = -1, head = -1;
        for (int i = 0; i < tables; i++)
        {
            ReadOnlySpan<byte> record = ttf.Slice(12 + 16 * i, 16);
            string tag = Encoding.ASCII.GetString(record[..4]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            if (tag == "hhea") hhea = offset;
            else if (tag == "head") head = offset;
        }
        if (hhea < 0 || head < 0) throw new FormatException("not a TrueType font: no hhea or head table");
        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(ttf[(head + 18)..]);
        short ascender = BinaryPrimitives.ReadInt16BigEndian(ttf[(hhea + 4)..]);
        short descender = BinaryPrimitives.ReadInt16BigEndian(ttf[(hhea + 6)..]);
        return (ascender, -descender, unitsPerEm);
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC,
                       0x2190, 0x2191, 0x2192, 0x2193, 0x21BA, 0x2605, 0x25B6, 0x25C0, 0x2660, 0x2663, 0x2665, 0x2666,
                       0x270C, 0x2713, 0x2715]);
        return list.ToArray();
    }
}
