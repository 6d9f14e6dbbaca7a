/*
 * Encodes pictures as PNG, decodes them with PngReader and compares all bytes, and checks that bad
 * sizes and positions throw.
 */
using Brisle.Platform.Graphics.Capture;

namespace Brisle.Tests.Platform.Graphics.Capture;

public class PngEncoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(257, 129)]
    public void EveryPixelComesBackWithItsOpacity(int width, int height)
    {
        var picture = new Picture(width, height);
        // Seeding from the size makes a failing case repeatable.
        var random = new Random(width * 1000 + height);
        random.NextBytes(picture.Pixels);
        picture[0, 0] = Rgba32.Transparent;
        // In the 1 x 1 case this overwrites the transparent pixel set just before.
        picture[width - 1, height - 1] = new Rgba32(10, 20, 30, 128);

        (int w, int h, byte[] rgba) = PngReader.Read(picture.EncodeToPng());

        Assert.Equal((width, height), (w, h));
        Assert.Equal(picture.Pixels, rgba);
    }

    [Fact]
    public void APictureOutsideItsBoundsIsRefused()
    {
        var picture = new Picture(2, 2);
        Assert.Throws<ArgumentOutOfRangeException>(() => picture[2, 0]);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Picture(0, 5));
        // That would be 10,000,000,000 pixels, more than an int can count.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Picture(100_000, 100_000));
    }
}
