using Brisle.Platform.Graphics.Drawing;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brisle.Platform.Graphics.Raylib;

/// <summary>
/// Fonts rasterized at the exact pixel size they are drawn at, one per (weight, size), so text is crisp at
/// any scale. Without the font files the built-in font is used. Needs the window's graphics context.
/// A size not drawn for <see cref="IdleFrames"/> frames is freed (<see cref="EndFrame"/>), so a window
/// resized again and again keeps only the atlases it still draws with.
/// </summary>
public sealed class RaylibFonts : IDisposable
{
    /// <summary>Frames (ten seconds at 60 a second) a size may go undrawn before its atlas is freed.</summary>
    public const int IdleFrames = 600;

    private readonly Dictionary<(bool Bold, int Height), Entry> cache = new();
    private readonly byte[]? regular;
    private readonly byte[]? bold;
    private readonly int[] codepoints;
    private readonly bool compact;
    private const int CompactPadding = 4;

    /// <param name="codepoints">the characters to rasterize, all the game draws unless given; a few given
    /// ones get an atlas of their own size</param>
    public RaylibFonts(TextMeasurer measurer, int[]? codepoints = null)
    {
        Measurer = measurer;
        this.codepoints = codepoints ?? FontMetrics.Codepoints;
        compact = codepoints != null;
        regular = Read(measurer.Regular.Source);
        bold = Read(measurer.Bold.Source) ?? regular;
    }

    public TextMeasurer Measurer { get; }
    public bool HasFontFiles => regular != null;
    /// <summary>The atlases held now, one per weight and pixel height drawn lately.</summary>
    public int LoadedCount => cache.Count;
    private long frame;

    /// <summary>The font whose line height is <paramref name="size"/> em pixels times the line ratio, rounded.</summary>
    public unsafe Font Get(float size, bool isBold)
    {
        byte[]? data = isBold ? bold : regular;
        if (data == null) return Raylib_cs.Raylib.GetFontDefault();
        int height = Math.Clamp((int)MathF.Round(Measurer.LineHeight(size, isBold)), 4, 1024);
        ref Entry entry = ref CollectionsMarshal.GetValueRefOrNullRef(cache, (isBold, height));
        if (!Unsafe.IsNullRef(ref entry))
        {
            entry.LastUsed = frame;
            return entry.Font;
        }
        Font font = compact ? LoadCompact(data, height) : LoadFull(data, height);
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        cache[(isBold, height)] = new Entry(font, frame);
        return font;
    }

    private Font LoadFull(byte[] data, int height) => RaylibFontLoader.Load(data, height, codepoints);

    // The library's own loader guesses the atlas from the glyph count and drops glyphs when a few large ones
    // do not fit; this one packs them tightly (skyline) into an atlas guessed twice as tall.
    private unsafe Font LoadCompact(byte[] data, int height)
    {
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib_cs.Raylib.LoadFontData(bytes, data.Length, height, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return Raylib_cs.Raylib.GetFontDefault();
        Rectangle* recs = null;
        Image atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, height * 2, CompactPadding, 1);
        var font = new Font
        {
            BaseSize = height,
            GlyphCount = codepoints.Length,
            GlyphPadding = CompactPadding,
            Texture = Raylib_cs.Raylib.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        Raylib_cs.Raylib.UnloadImage(atlas);
        return font;
    }

    /// <summary>Ends a painted frame: frees the atlases no frame has drawn with for <see cref="IdleFrames"/> frames.</summary>
    public void EndFrame()
    {
        frame++;
        foreach (KeyValuePair<(bool Bold, int Height), Entry> pair in cache)
        {
            if (frame - pair.Value.LastUsed <= IdleFrames) continue;
            Raylib_cs.Raylib.UnloadFont(pair.Value.Font);
            cache.Remove(pair.Key);
        }
    }

    /// <summary>
    /// Draws one line with its box's top-left corner at (x, top) in window pixels (y down), placing each glyph
    /// by the measurer's advances so the drawn width is the measured one.
    /// </summary>
    public void DrawLine(string text, float x, float top, float size, bool isBold, Raylib_cs.Color color)
    {
        Font font = Get(size, isBold);
        if (!HasFontFiles)
        {
            Raylib_cs.Raylib.DrawTextEx(font, text, new System.Numerics.Vector2(x, top), size, size / 10f, color);
            return;
        }
        FontMetrics metrics = Measurer.Font(isBold);
        float pen = x;
        foreach (System.Text.Rune rune in text.EnumerateRunes())
        {
            if (rune.Value != ' ')
                Raylib_cs.Raylib.DrawTextCodepoint(font, rune.Value, new System.Numerics.Vector2(MathF.Round(pen), MathF.Round(top)), font.BaseSize, color);
            pen += metrics.AdvancePerEm(rune.Value) * size;
        }
    }

    /// <summary>
    /// Draws one line turned half round, filling the box (x, top, width, height) in window pixels (y down)
    /// that the upright line would fill: the first glyph ends up at the box's bottom-right.
    /// </summary>
    public void DrawLineTurned(string text, float x, float top, float width, float height, float size, bool isBold, Raylib_cs.Color color)
    {
        Font font = Get(size, isBold);
        var corner = new System.Numerics.Vector2(x + width, top + height);
        if (!HasFontFiles)
        {
            Raylib_cs.Raylib.DrawTextPro(font, text, corner, System.Numerics.Vector2.Zero, 180f, size, size / 10f, color);
            return;
        }
        FontMetrics metrics = Measurer.Font(isBold);
        float pen = 0;
        foreach (System.Text.Rune rune in text.EnumerateRunes())
        {
            if (rune.Value != ' ')
                Raylib_cs.Raylib.DrawTextPro(font, rune.ToString(), corner - new System.Numerics.Vector2(pen, 0), System.Numerics.Vector2.Zero, 180f, font.BaseSize, 0f, color);
            pen += metrics.AdvancePerEm(rune.Value) * size;
        }
    }

    /// <summary>Draws one glyph with the centre of its inked box at (cx, cy) in window pixels (y down).</summary>
    public void DrawGlyphCentered(int codepoint, float size, bool isBold, float cx, float cy, Raylib_cs.Color color)
    {
        Font font = Get(size, isBold);
        Rectangle rec = Raylib_cs.Raylib.GetGlyphAtlasRec(font, codepoint);
        GlyphInfo glyph = Raylib_cs.Raylib.GetGlyphInfo(font, codepoint);
        float scale = HasFontFiles ? 1f : size / font.BaseSize;
        float x = cx - (glyph.OffsetX + rec.Width / 2f) * scale;
        float y = cy - (glyph.OffsetY + rec.Height / 2f) * scale;
        Raylib_cs.Raylib.DrawTextCodepoint(font, codepoint, new System.Numerics.Vector2(MathF.Round(x), MathF.Round(y)), font.BaseSize * scale, color);
    }

    public void Dispose()
    {
        foreach (Entry entry in cache.Values) Raylib_cs.Raylib.UnloadFont(entry.Font);
        cache.Clear();
    }

    private static byte[]? Read(string? path)
    {
        if (path == null) return null;
        try { return File.ReadAllBytes(path); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    private struct Entry(Font font, long lastUsed)
    {
        public Font Font = font;
        public long LastUsed = lastUsed;
    }
}
