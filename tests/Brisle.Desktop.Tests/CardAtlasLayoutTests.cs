using Brisle.Platform.Graphics.Drawing;
using Brisle.Platform.Graphics.Raylib;

namespace Brisle.Desktop.Tests;

public class CardAtlasLayoutTests
{
    [Theory]
    [InlineData(44, 63, 2f)]      // a small phone window
    [InlineData(94, 134, 2f)]     // the phone profile
    [InlineData(400, 574, 2f)]    // a large window still gets two texels a pixel
    [InlineData(1024, 1024, 0.5f)] // the largest card the meter reports: fewer texels, but it fits
    public void EveryPictureFitsOneAtlasTheDriversTake(int width, int height, float minScale)
    {
        (int w, int h, int columns, int rows) = RaylibCardPainter.Layout(width, height);

        Assert.True(columns * rows >= CardPictures.Count, $"{columns}x{rows} cells for {CardPictures.Count} pictures");
        Assert.True(columns * (w + 4) <= 8192 && rows * (h + 4) <= 8192, $"atlas {columns * (w + 4)}x{rows * (h + 4)}");
        Assert.True(w >= width * minScale && h >= height * minScale, $"{w}x{h} texels for {width}x{height} pixels");
        // Near square, so neither side runs out first.
        float aspect = columns * (w + 4) / (float)(rows * (h + 4));
        Assert.InRange(aspect, 0.5f, 2f);
    }
}
