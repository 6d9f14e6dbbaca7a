/*
 * Holds a colour as floats without checking their range; Rgba32.From clamps out-of-range channels
 * when it converts them to bytes.
 */
namespace Brisle.Platform.Graphics;

/// <summary>A colour with opacity, each channel 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f, 1f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);

    public Color WithAlpha(float alpha) => this with { A = alpha };
}
