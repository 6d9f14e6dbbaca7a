using Brisle.Platform.Graphics.Drawing;
using Raylib_cs;

namespace Brisle.Platform.Graphics.Raylib;

/// <summary>Reads glyph advances with the renderer's own rasterizer, on the CPU: no window is needed.</summary>
public static class RaylibFontMetrics
{
    // Large, so that the rounding of each advance to whole pixels is negligible per em.
    private const int MeasureSize = 128;

    private static readonly Lazy<TextMeasurer> machine = new(() => LoadMeasurer(TextMeasurer.RegularFontPath, TextMeasurer.BoldFontPath));

    /// <summary>DejaVu Sans (regular and bold) where installed, else the built-in font's approximation; loaded once per process.</summary>
    public static TextMeasurer Machine => machine.Value;

    public static TextMeasurer LoadMeasurer(string regularPath, string boldPath) =>
        new(TryLoad(regularPath) ?? FontMetrics.Approximate(false),
            TryLoad(boldPath) ?? TryLoad(regularPath) ?? FontMetrics.Approximate(true));

    public static FontMetrics? TryLoad(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            byte[] bytes = File.ReadAllBytes(path);
            (float ascent, float descent, int unitsPerEm) = FontMetrics.ReadVerticalMetrics(bytes);
            float lineHeight = (ascent + descent) / unitsPerEm;
            // The rasterizer sizes fonts by line height; advances come back in pixels of that height.
            float emPixels = MeasureSize / lineHeight;
            var advances = new Dictionary<int, float>();
            int[] codepoints = FontMetrics.Codepoints;
            unsafe
            {
                fixed (byte* data = bytes)
                fixed (int* cps = codepoints)
                {
                    GlyphInfo* glyphs = Raylib_cs.Raylib.LoadFontData(data, bytes.Length, MeasureSize, cps, codepoints.Length, FontType.Default);
                    if (glyphs == null) return null;
                    for (int i = 0; i < codepoints.Length; i++) advances[glyphs[i].Value] = glyphs[i].AdvanceX / emPixels;
                    Raylib_cs.Raylib.UnloadFontData(glyphs, codepoints.Length);
                }
            }
            return new FontMetrics(path, ascent / unitsPerEm, descent / unitsPerEm, advances);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or DllNotFoundException
                                      or EntryPointNotFoundException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            return null;
        }
    }
}
