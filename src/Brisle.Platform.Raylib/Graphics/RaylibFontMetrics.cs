using Brisle.Platform.Graphics.Drawing;

namespace Brisle.Platform.Graphics.Raylib;

/// <summary>Reads glyph advances from the font files as the renderer's rasterizer rounds them: no window is needed.</summary>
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
            int[] pixels = TrueTypeAdvances.AtPixelHeight(bytes, codepoints, MeasureSize);
            for (int i = 0; i < codepoints.Length; i++)
                if (pixels[i] >= 0) advances[codepoints[i]] = pixels[i] / emPixels;
            return new FontMetrics(path, ascent / unitsPerEm, descent / unitsPerEm, advances);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or DllNotFoundException
                                      or EntryPointNotFoundException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            return null;
        }
    }
}
