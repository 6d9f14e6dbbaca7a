using System.Numerics;
using Brisle.Platform.Android;

namespace Brisle.Tests.Platform.Android;

public class PhoneScreenAreaTests
{
    [Theory]
    [InlineData(540, 1110, 0, 540)]    // a phone window is the screen
    [InlineData(768, 1024, 0, 768)]    // exactly 3 : 4, the tablet: still the whole window
    [InlineData(769, 1024, 0, 768)]    // one pixel wider: the screen stays 768 wide, at x 0 (half a pixel rounds down)
    [InlineData(1280, 800, 340, 600)]  // wide desktop window: a centred 600 x 800 portrait screen
    [InlineData(1000, 1000, 125, 750)]
    [InlineData(64, 64, 8, 48)]
    public void TheScreenIsTheLargestCentredAreaAtMostThreeQuartersAsWideAsTall(int w, int h, int x, int width)
    {
        PhoneScreenArea area = PhoneScreenArea.Fit(w, h);
        Assert.Equal(new PhoneScreenArea(x, 0, width, h), area);
        Assert.True(area.Width * 4 <= area.Height * 3 || area.Width == w);
    }

    [Fact]
    public void WindowPointsMapToTheScreenBottomUpAndClampToItsEdges()
    {
        PhoneScreenArea area = PhoneScreenArea.Fit(1280, 800);
        Assert.Equal(new Vector2(0, 800), area.ToScreen(340, 0));
        Assert.Equal(new Vector2(300, 100), area.ToScreen(640, 700));
        Assert.False(area.Contains(339, 400));
        Assert.True(area.Contains(340, 400));
        Assert.False(area.Contains(940, 400));
        Assert.Equal(new Vector2(599, 400), area.ToScreenClamped(1200, 400));
        Assert.Equal(new Vector2(0, 799), area.ToScreenClamped(10, -50));
    }
}
