/*
 * Checks text measuring without opening a window. One test compares the machine's measurer with
 * known DejaVu Sans figures, one gives the loader paths that don't exist and expects fixed
 * proportions instead, and the last compares advances read straight from the font file with those
 * of raylib's rasterizer. The DejaVu files must be installed, or the first and last tests fail
 * with a message that names the package.
 */
using Brisle.Platform.Graphics.Drawing;
using Brisle.Platform.Graphics.Raylib;

namespace Brisle.Desktop.Tests;

public class FontMetricsTests
{
    [Fact]
    public void DejaVuIsMeasuredWithoutAWindow()
    {
        Assert.True(File.Exists(TextMeasurer.RegularFontPath), "fonts-dejavu-core is not installed");
        TextMeasurer m = RaylibFontMetrics.Machine;

        Assert.True(m.UsesFontFiles);
        // DejaVu Sans: ascender 1901, descender 483 on 2048 units per em; its digits are 0.636 em wide.
        Assert.Equal(1901f / 2048f, m.Regular.Ascent, 3);
        Assert.Equal(483f / 2048f, m.Regular.Descent, 3);
        // At size 40 a digit is 0.636 * 40 = 25.44 wide; with zero decimals compared, the measured
        // width only has to round to 25 as well.
        Assert.Equal(0.636f * 40, m.Measure("8", 40), 0);
        Assert.True(m.Measure("WWW", 20) > m.Measure("iii", 20) * 2);
        // Width must grow in proportion to size: three times the width at 12 equals the width at
        // 36 to two decimals, which rounding advances to whole pixels at each size could break.
        Assert.Equal(m.Measure("Hint 1 of 3", 12) * 3, m.Measure("Hint 1 of 3", 36), 2);
        Assert.True(m.Measure("Score", 20, bold: true) > m.Measure("Score", 20));
        // The spade and heart suit signs must have a width of their own.
        Assert.True(m.Measure("\u2660\u2665", 20) > 0);
    }

    [Fact]
    public void AMissingFontFallsBackToTheBuiltInApproximation()
    {
        TextMeasurer m = RaylibFontMetrics.LoadMeasurer("/nonexistent/Regular.ttf", "/nonexistent/Bold.ttf");
        Assert.False(m.UsesFontFiles);
        // Without font files a character counts as 0.6 of the size, so the four letters of "Undo"
        // at size 10 measure 0.6 * 10 * 4 = 24.
        Assert.Equal(0.6f * 10 * 4, m.Measure("Undo", 10), 3);
        Assert.True(m.LineHeight(10) > 10);
    }

    [Theory]
    [InlineData(TextMeasurer.RegularFontPath)]
    [InlineData(TextMeasurer.BoldFontPath)]
    public unsafe void AdvancesReadFromTheFileAreTheRasterizersOwn(string path)
    {
        Assert.True(File.Exists(path), "fonts-dejavu-core is not installed");
        byte[] bytes = File.ReadAllBytes(path);
        int[] codepoints = FontMetrics.Codepoints;
        const int Height = 128;

        int[] read = TrueTypeAdvances.AtPixelHeight(bytes, codepoints, Height);

        var rasterized = new Dictionary<int, int>();
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
        {
            // The glyph array is native memory, so its advances are copied into the dictionary,
            // keyed by codepoint, before it is unloaded with the same count. Both arrays stay
            // pinned while the native call reads them.
            Raylib_cs.GlyphInfo* glyphs = Raylib_cs.Raylib.LoadFontData(data, bytes.Length, Height, cps, codepoints.Length, Raylib_cs.FontType.Default);
            for (int i = 0; i < codepoints.Length; i++) rasterized[glyphs[i].Value] = glyphs[i].AdvanceX;
            Raylib_cs.Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
        for (int i = 0; i < codepoints.Length; i++)
        {
            // The rasterizer gives a blank glyph other than the space no advance: a no-break space would measure
            // and draw zero-wide. The file's advance, as wide as a space, is the right one.
            if (codepoints[i] == 0xA0)
            {
                Assert.Equal(read[Array.IndexOf(codepoints, ' ')], read[i]);
                continue;
            }
            Assert.True(rasterized[codepoints[i]] == read[i], $"U+{codepoints[i]:X4}: rasterizer {rasterized[codepoints[i]]}, file {read[i]}");
        }
    }
}
