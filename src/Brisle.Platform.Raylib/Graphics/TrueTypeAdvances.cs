/*
 * Turns codepoints into pixel advances by walking the font's big-endian bytes, with no state kept
 * between calls. AtPixelHeight finds the tables it needs through the file's table directory, picks
 * one character map, then takes each codepoint through GlyphIndex to a glyph number and on to that
 * glyph's entry in the metrics table. Glyph 0 means missing throughout. A missing table or an
 * unhandled map format throws FormatException.
 */
using System.Buffers.Binary;

namespace Brisle.Platform.Graphics.Raylib;

/// <summary>
/// Glyph advances read straight from a TrueType file's character map and horizontal metrics, rounded as the
/// renderer's rasterizer rounds them at a pixel height, so text measures as it draws without rasterizing a glyph.
/// </summary>
internal static class TrueTypeAdvances
{
    /// <summary>Each codepoint's advance in whole pixels of a font <paramref name="pixelHeight"/> pixels tall (-1 where the font has no glyph).</summary>
    /// <exception cref="FormatException">the file lacks a table the advances need</exception>
    public static int[] AtPixelHeight(ReadOnlySpan<byte> ttf, int[] codepoints, int pixelHeight)
    {
        int hhea = Table(ttf, "hhea"), hmtx = Table(ttf, "hmtx"), cmap = Table(ttf, "cmap");
        short ascent = BinaryPrimitives.ReadInt16BigEndian(ttf[(hhea + 4)..]);
        short descent = BinaryPrimitives.ReadInt16BigEndian(ttf[(hhea + 6)..]);
        // Count of full four-byte entries in hmtx, each an advance followed by a side bearing.
        int longMetrics = BinaryPrimitives.ReadUInt16BigEndian(ttf[(hhea + 34)..]);
        // The rasterizer's scale for a pixel height, in single precision as it computes it.
        float scale = pixelHeight / (float)(ascent - descent);
        int map = CharacterMap(ttf, cmap);
        var advances = new int[codepoints.Length];
        for (int i = 0; i < codepoints.Length; i++)
        {
            int glyph = GlyphIndex(ttf, map, codepoints[i]);
            if (glyph <= 0)
            {
                // -1 keeps a missing glyph apart from a real glyph whose advance is 0.
                advances[i] = -1;
                continue;
            }
            // Glyphs past the last full entry share its advance, as in monospaced fonts.
            int metric = glyph < longMetrics ? glyph : longMetrics - 1;
            short advance = BinaryPrimitives.ReadInt16BigEndian(ttf[(hmtx + 4 * metric)..]);
            // The cast drops the fraction: ascent 1900, descent -500 and height 24 give scale
            // 0.01, so an advance of 1150 becomes 11, not 12.
            advances[i] = (int)(advance * scale);
        }
        return advances;
    }

    private static int Table(ReadOnlySpan<byte> ttf, string tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(ttf[4..]);
        for (int i = 0; i < tables; i++)
        {
            // Directory records of 16 bytes follow a 12-byte header; the table's offset from the
            // start of the file sits at byte 8 of each.
            ReadOnlySpan<byte> record = ttf.Slice(12 + 16 * i, 16);
            if (record[0] == tag[0] && record[1] == tag[1] && record[2] == tag[2] && record[3] == tag[3])
                return (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
        }
        throw new FormatException($"not a TrueType font: no {tag} table");
    }

    // The subtable the rasterizer picks: Microsoft Unicode (BMP or full), else a Unicode platform one.
    private static int CharacterMap(ReadOnlySpan<byte> ttf, int cmap)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(ttf[(cmap + 2)..]);
        int found = -1;
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + 8 * i;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(ttf[record..]);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(ttf[(record + 2)..]);
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(ttf[(record + 4)..]);
            // The loop does not stop at a match, so the last suitable record wins.
            if (platform == 3 && encoding is 1 or 10) found = offset;
            else if (platform == 0) found = offset;
        }
        if (found < 0) throw new FormatException("not a TrueType font: no Unicode character map");
        return found;
    }

    private static int GlyphIndex(ReadOnlySpan<byte> ttf, int map, int codepoint)
    {
        int format = BinaryPrimitives.ReadUInt16BigEndian(ttf[map..]);
        if (format == 4)
        {
            // Format 4 stores 16-bit codes only.
            if (codepoint > 0xFFFF) return 0;
            int segments = BinaryPrimitives.ReadUInt16BigEndian(ttf[(map + 6)..]) / 2;
            // Four parallel arrays of 16-bit values; the extra 2 skips a padding word after the
            // end codes.
            int ends = map + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
            for (int s = 0; s < segments; s++)
            {
                // Segments are sorted by end code, so the first that ends at or after the
                // codepoint is the only one that can hold it.
                if (BinaryPrimitives.ReadUInt16BigEndian(ttf[(ends + 2 * s)..]) < codepoint) continue;
                int start = BinaryPrimitives.ReadUInt16BigEndian(ttf[(starts + 2 * s)..]);
                if (start > codepoint) return 0;
                int delta = BinaryPrimitives.ReadInt16BigEndian(ttf[(deltas + 2 * s)..]);
                int range = BinaryPrimitives.ReadUInt16BigEndian(ttf[(ranges + 2 * s)..]);
                // The sum wraps at 16 bits: codepoint 65 with delta -29 is glyph 36.
                if (range == 0) return (codepoint + delta) & 0xFFFF;
                // A nonzero range is a byte distance measured from its own slot in the ranges
                // array, hence the slot's address in the sum.
                int glyph = BinaryPrimitives.ReadUInt16BigEndian(ttf[(ranges + 2 * s + range + 2 * (codepoint - start))..]);
                // Zero stays "missing"; adding the delta would turn it into some other glyph.
                return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
            }
            return 0;
        }
        if (format == 12)
        {
            int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf[(map + 12)..]);
            for (int g = 0; g < groups; g++)
            {
                int group = map + 16 + 12 * g;
                uint first = BinaryPrimitives.ReadUInt32BigEndian(ttf[group..]);
                uint last = BinaryPrimitives.ReadUInt32BigEndian(ttf[(group + 4)..]);
                if (codepoint < first || codepoint > last) continue;
                // Glyphs run consecutively within a group: if 0x1F600 starts at glyph 500, 0x1F603
                // is 503.
                return (int)(BinaryPrimitives.ReadUInt32BigEndian(ttf[(group + 8)..]) + (uint)codepoint - first);
            }
            return 0;
        }
        throw new FormatException($"character map format {format} is not read");
    }
}
