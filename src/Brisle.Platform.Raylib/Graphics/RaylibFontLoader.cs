using Raylib_cs;

namespace Brisle.Platform.Graphics.Raylib;

/// <summary>
/// Loads a font at one pixel height, as the library's own loader does, but checks the glyph atlas before
/// using it. The library's loader guesses the atlas size; when the guess is short by the very last glyph it
/// warns of nothing and leaves that glyph's place unset, so copying the glyph out of the atlas reads
/// whatever memory held, now and then past the atlas, and a glyph taller than its row (the bar '|' at some
/// sizes) is written past the atlas's end. Here the rows are as tall as the tallest glyph, and an atlas that
/// does not hold every glyph at its own place is packed again with more room.
/// </summary>
public static class RaylibFontLoader
{
    /// <summary>The library's padding around each glyph in the atlas, in pixels.</summary>
    public const int Padding = 4;
    private const int PackAttempts = 6;

    /// <summary>The font, or the built-in font when the file cannot be read or packed.</summary>
    public static unsafe Font Load(byte[] data, int height, int[] codepoints)
    {
        int count = codepoints.Length;
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib_cs.Raylib.LoadFontData(bytes, data.Length, height, cps, count, FontType.Default);
        if (glyphs == null) return Raylib_cs.Raylib.GetFontDefault();

        int rowHeight = height;
        for (int i = 0; i < count; i++) rowHeight = Math.Max(rowHeight, glyphs[i].Image.Height);
        for (int attempt = 0; attempt < PackAttempts; attempt++)
        {
            Rectangle* recs = null;
            Image atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, count, rowHeight, Padding, 0);
            if (recs != null && HoldsEveryGlyph(glyphs, recs, count, atlas))
            {
                Texture2D texture = Raylib_cs.Raylib.LoadTextureFromImage(atlas);
                Raylib_cs.Raylib.UnloadImage(atlas);
                return new Font { BaseSize = height, GlyphCount = count, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
            }
            Raylib_cs.Raylib.UnloadImage(atlas);
            if (recs != null) Raylib_cs.Raylib.MemFree(recs);
            // Taller rows make the library guess a larger atlas.
            rowHeight += rowHeight / 4 + 1;
        }
        Raylib_cs.Raylib.UnloadFontData(glyphs, count);
        return Raylib_cs.Raylib.GetFontDefault();
    }

    /// <summary>Every glyph has a place of its own size inside the atlas: a place left unset has neither.</summary>
    public static unsafe bool HoldsEveryGlyph(GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas)
    {
        for (int i = 0; i < count; i++)
        {
            Rectangle r = recs[i];
            Image g = glyphs[i].Image;
            if (!(r.Width == g.Width && r.Height == g.Height && r.X >= 0 && r.Y >= 0
                  && r.X + r.Width <= atlas.Width && r.Y + r.Height <= atlas.Height)) return false;
        }
        return true;
    }
}
