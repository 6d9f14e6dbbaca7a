/*
 * Loads both DejaVu faces at each pixel height from 8 to 96, once with the card glyphs and once
 * with the full game set, and checks the atlas that comes back. That is 2 faces x 2 sets x 89
 * heights, or 356 fonts. A window is opened first because raylib needs its graphics context to
 * create the atlas textures.
 */
using Brisle.Platform.Graphics.Drawing;
using Brisle.Platform.Graphics.Raylib;
using Raylib_cs;

namespace Brisle.Desktop.Tests;

public class RaylibFontLoaderTests
{
    [Fact]
    public unsafe void EveryGlyphHasItsOwnPlaceInTheAtlasAtEveryHeight()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display: run ./test.sh (it starts Xvfb)");
        Assert.True(File.Exists(TextMeasurer.BoldFontPath), "the DejaVu fonts are missing: run ./test.sh (it installs them)");
        // The card pictures' few glyphs in bold at 35 pixels are one the library's own atlas guess leaves
        // unplaced; the game's full set is checked too.
        int[] cardGlyphs = RaylibCardPainter.CardGlyphs();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitWindow(160, 120, "Brisle fonts");
        try
        {
            foreach (string path in new[] { TextMeasurer.RegularFontPath, TextMeasurer.BoldFontPath })
            {
                byte[] data = File.ReadAllBytes(path);
                foreach (int[] set in new[] { cardGlyphs, FontMetrics.Codepoints })
                    for (int height = 8; height <= 96; height++)
                    {
                        Font font = RaylibFontLoader.Load(data, height, set);
                        // A failed load can come back as raylib's built-in font, which would still
                        // draw, so the texture id is compared with that of the default font.
                        Assert.True(font.Texture.Id != Raylib.GetFontDefault().Texture.Id, $"{Path.GetFileName(path)} at {height}: not loaded");
                        Assert.Equal(set.Length, font.GlyphCount);
                        for (int i = 0; i < font.GlyphCount; i++)
                        {
                            Rectangle r = font.Recs[i];
                            Image g = font.Glyphs[i].Image;
                            // The rectangle must match the size of the glyph's own image and lie
                            // wholly inside the texture; an empty rectangle for a visible glyph
                            // fails on the size.
                            Assert.True(r.Width == g.Width && r.Height == g.Height && r.X >= 0 && r.Y >= 0
                                        && r.X + r.Width <= font.Texture.Width && r.Y + r.Height <= font.Texture.Height,
                                $"{Path.GetFileName(path)} at {height}: glyph {font.Glyphs[i].Value} has no place of its own");
                        }
                        // Freed on each pass, so the atlases do not pile up in GPU memory.
                        Raylib.UnloadFont(font);
                    }
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
