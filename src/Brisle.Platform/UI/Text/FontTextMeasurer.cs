using Brisle.Platform.Graphics.Drawing;

namespace Brisle.Platform.UI.Text;

/// <summary>The drawing layer's font metrics, so layout matches what is drawn.</summary>
public sealed class FontTextMeasurer(TextMeasurer fonts) : ITextMeasurer
{
    /// <summary>The drawing layer's approximation, for scenes without a window.</summary>
    public static FontTextMeasurer Approximate { get; } = new(TextMeasurer.Approximate);

    public TextMeasurer Fonts { get; } = fonts;

    public float AscentRatio => Fonts.Regular.Ascent;

    public float LineHeightRatio => Fonts.Regular.LineHeight;

    public float MeasureWidth(string text, float size, bool bold) => Fonts.Measure(text, size, bold);
}
