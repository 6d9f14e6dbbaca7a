/*
 * Stores a pixel as four bytes and converts from float colours by scaling, rounding and clamping
 * each channel.
 */
namespace Brisle.Platform.Graphics.Capture;

/// <summary>One pixel, each channel 0..255, opacity not premultiplied.</summary>
public readonly record struct Rgba32(byte R, byte G, byte B, byte A)
{
    public static readonly Rgba32 Transparent = default;

    public static Rgba32 From(Color c) => new(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A));

    /// <summary>
    /// 1.2 gives 306, clamped to 255.
    /// </summary>
    private static byte Channel(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
