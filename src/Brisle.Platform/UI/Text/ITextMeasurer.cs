namespace Brisle.Platform.UI.Text;

/// <summary>Widths of text at a size (in the caller's units: the result scales with the size).</summary>
public interface ITextMeasurer
{
    float MeasureWidth(string text, float size, bool bold);

    /// <summary>Height of the glyph box above the baseline, as a fraction of the size.</summary>
    float AscentRatio { get; }

    /// <summary>Distance between baselines of consecutive lines, as a fraction of the size.</summary>
    float LineHeightRatio { get; }
}
