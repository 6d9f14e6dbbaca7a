namespace Brisle.Platform.Graphics.Drawing;

/// <summary>
/// Measures text as the window will draw it. Whoever builds the scene hands in the metrics of the fonts it
/// draws with; a scene without a window measures with <see cref="Approximate"/>. Sizes are em sizes in pixels.
/// </summary>
public sealed class TextMeasurer
{
    public const string RegularFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string BoldFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";


    public TextMeasurer(FontMetrics regular, FontMetrics bold)
    {
        Regular = regular;
        Bold = bold;
    }

    /// <summary>An approximation of the built-in font, the same on every machine.</summary>
    public static TextMeasurer Approximate { get; } = new(FontMetrics.Approximate(false), FontMetrics.Approximate(true));

    public FontMetrics Regular { get; }
    public FontMetrics Bold { get; }
    public bool UsesFontFiles => Regular.Source != null;

    public FontMetrics Font(bool bold) => bold ? Bold : Regular;

    public float Measure(ReadOnlySpan<char> text, float size, bool bold = false) => Font(bold).Measure(text, size);
    public float LineHeight(float size, bool bold = false) => Font(bold).LineHeight * size;
    /// <summary>From the bottom of the line box up to the baseline.</summary>
    public float Baseline(float size, bool bold = false) => Font(bold).Descent * size;
}
