using Brisle.Platform.Graphics.Raylib;

namespace Brisle.Platform.Graphics.Drawing;

/// <summary>
/// Measures text as the window will draw it, with or without a window: DejaVu Sans (regular and bold)
/// where installed, else an approximation of the built-in font. Sizes are em sizes in pixels.
/// </summary>
public sealed class TextMeasurer
{
    public const string RegularFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string BoldFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    private static readonly Lazy<TextMeasurer> shared = new(() => Load(RegularFontPath, BoldFontPath));

    public TextMeasurer(FontMetrics regular, FontMetrics bold)
    {
        Regular = regular;
        Bold = bold;
    }

    /// <summary>The fonts of this machine, loaded once per process.</summary>
    public static TextMeasurer Shared => shared.Value;

    public FontMetrics Regular { get; }
    public FontMetrics Bold { get; }
    public bool UsesFontFiles => Regular.Source != null;

    public FontMetrics Font(bool bold) => bold ? Bold : Regular;

    public float Measure(ReadOnlySpan<char> text, float size, bool bold = false) => Font(bold).Measure(text, size);
    public float LineHeight(float size, bool bold = false) => Font(bold).LineHeight * size;
    /// <summary>From the bottom of the line box up to the baseline.</summary>
    public float Baseline(float size, bool bold = false) => Font(bold).Descent * size;

    public static TextMeasurer Load(string regularPath, string boldPath) =>
        new(RaylibFontMetrics.TryLoad(regularPath) ?? FontMetrics.Approximate(false),
            RaylibFontMetrics.TryLoad(boldPath) ?? RaylibFontMetrics.TryLoad(regularPath) ?? FontMetrics.Approximate(true));
}
