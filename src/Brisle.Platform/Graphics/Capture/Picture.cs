namespace Brisle.Platform.Graphics.Capture;

/// <summary>
/// A 32-bit picture with opacity: four bytes a pixel (red, green, blue, alpha, not premultiplied), rows from
/// the top, as a PNG stores them.
/// </summary>
public sealed class Picture
{
    public const int BytesPerPixel = 4;

    public Picture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if ((long)width * height * BytesPerPixel > Array.MaxLength)
            throw new ArgumentOutOfRangeException(nameof(width), $"A {width}x{height} picture does not fit in memory.");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * BytesPerPixel];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>The pixel at column <paramref name="x"/> of row <paramref name="y"/>, counted from the top.</summary>
    public Rgba32 this[int x, int y]
    {
        get
        {
            int i = Index(x, y);
            return new Rgba32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
        set
        {
            int i = Index(x, y);
            Pixels[i] = value.R;
            Pixels[i + 1] = value.G;
            Pixels[i + 2] = value.B;
            Pixels[i + 3] = value.A;
        }
    }

    public void Fill(Rgba32 colour)
    {
        for (int i = 0; i < Pixels.Length; i += BytesPerPixel)
        {
            Pixels[i] = colour.R;
            Pixels[i + 1] = colour.G;
            Pixels[i + 2] = colour.B;
            Pixels[i + 3] = colour.A;
        }
    }

    public byte[] EncodeToPng() => PngEncoder.Encode(this);

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width}x{Height} picture.");
        return (y * Width + x) * BytesPerPixel;
    }
}
