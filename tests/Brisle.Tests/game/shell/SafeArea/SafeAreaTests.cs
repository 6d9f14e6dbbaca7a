/*
 * Checks how the canvas scale and the safe-area components follow the screen size and insets of a
 * simulated phone. ScreenCanvas builds the canvas for every test, and it needs the ShellFixture
 * first because the screen comes from that fixture's device profile. Insets are in pixels, while a
 * rectangle's own size is in canvas units, which are pixels divided by the scale factor; several
 * tests pin which of the two a result uses.
 */
using System.Numerics;
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Brisle.Platform.UI;
using Brisle.UI.SafeArea;
using Brisle.Utilities;

namespace Brisle.Tests.game.shell.SafeArea;

public class SafeAreaTests
{
    /// <summary>
    /// The tests read the scale right after this returns, without stepping a frame, so adding the
    /// components must be enough to set it.
    /// </summary>
    private static (Canvas Canvas, SafeAreaCanvas Safe) ScreenCanvas(ShellFixture f)
    {
        SceneObject o = f.Scene.CreateObject("canvas");
        var canvas = o.AddComponent<Canvas>();
        o.AddComponent<CanvasScaler>();
        return (canvas, o.AddComponent<SafeAreaCanvas>());
    }

    /// <summary>
    /// The scale is limited to the range 0.7 to 1.8: 480 / 750 = 0.64 is raised to 0.7, and 1600 /
    /// 750 = 2.13 is lowered to 1.8, while 1080 / 750 = 1.44 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1.44f)]
    [InlineData(480, 854, 0.7f)]
    [InlineData(1600, 2560, 1.8f)]
    [InlineData(750, 1334, 1f)]
    public void CanvasScaleIsTheShortSideOver750Clamped(int width, int height, float scale)
    {
        using var f = new ShellFixture(DeviceProfile.Phone with { WindowWidth = width, WindowHeight = height });
        var (canvas, _) = ScreenCanvas(f);
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(width / scale, canvas.Rect.Width, 2);
    }

    [Fact]
    public void TopBandIsInPixelsAtEveryScale()
    {
        // 54 px notch band at the top, 24 px gesture bar; the canvas runs at scale 0.72 (540 / 750).
        using var f = new ShellFixture(DeviceProfile.Notch);
        var (canvas, safe) = ScreenCanvas(f);
        Assert.Equal(0.72f, canvas.ScaleFactor, 4);
        // The bands are not divided by the scale; in canvas units the top one would be 54 / 0.72 =
        // 75.
        Assert.Equal(54f, safe.Top(), 3);
        Assert.Equal(24f, safe.Bottom(), 3);

        // At scale 1 this equals the canvas height minus the safe area's top edge.
        using var g = new ShellFixture(DeviceProfile.Notch with { WindowWidth = 750, WindowHeight = 1334 });
        var (canvas1, safe1) = ScreenCanvas(g);
        Assert.Equal(1f, canvas1.ScaleFactor);
        // ScreenSafeArea is static and reads the current device, which is now the second
        // fixture's. At scale 1 pixels and canvas units agree, so the two can be subtracted
        // directly.
        Box area = SafeAreaCanvas.ScreenSafeArea;
        Assert.Equal(canvas1.Rect.Height - area.Y - area.Height, safe1.Top(), 3);
    }

    [Theory]
    [InlineData(SafeAreaEdges.Top, 0f, 0f, 1f)]
    [InlineData(SafeAreaEdges.All, 0f, 24f / 1170f, 1f)]
    [InlineData(SafeAreaEdges.Bottom, 0f, 24f / 1170f, 1f)]
    public void ApplyToRectAnchorsTheChosenEdges(SafeAreaEdges edges, float minX, float minY, float maxX)
    {
        using var f = new ShellFixture(DeviceProfile.Notch);
        var (canvas, _) = ScreenCanvas(f);
        UiRect r = canvas.Rect.CreateChild("container");
        SafeAreaRect.ApplyToRect(r, edges);
        Assert.Equal(new Vector2(minX, minY), r.AnchorMin);
        // The screen is 1170 high, so the top anchor is 1116 / 1170, about 0.954, even in the row
        // that chooses only the bottom edge.
        Assert.Equal(new Vector2(maxX, (1170f - 54f) / 1170f), r.AnchorMax);

        // With zero offsets the rectangle covers that part of the safe area, in pixels.
        r.SizeDelta = Vector2.Zero;
        r.AnchoredPosition = Vector2.Zero;
        Assert.Equal(1170f - 54f, r.WorldBox.YMax, 2);
    }

    // A 1000 x 2000 screen with insets left 100, right 50, bottom 40, top 60: the safe area is
    // x 100..950, y 40..1940.
    [Theory]
    [InlineData(SafeAreaEdges.Top, 0f, 0f, 1f)]
    [InlineData(SafeAreaEdges.Left, 0.1f, 0f, 1f)]
    [InlineData(SafeAreaEdges.Right, 0f, 0f, 0.95f)]
    [InlineData(SafeAreaEdges.Bottom, 0f, 0.02f, 1f)]
    [InlineData(SafeAreaEdges.All, 0.1f, 0.02f, 0.95f)]
    public void EachEdgeFollowsTheSafeAreaOnlyWhenChosenAndTheTopAlways(SafeAreaEdges edges, float minX, float minY, float maxX)
    {
        using var f = new ShellFixture(DeviceProfile.Phone with { WindowWidth = 1000, WindowHeight = 2000, InsetLeft = 100, InsetRight = 50, InsetBottom = 40, InsetTop = 60 });
        var (canvas, _) = ScreenCanvas(f);
        UiRect r = canvas.Rect.CreateChild("container");
        SafeAreaRect.ApplyToRect(r, edges);
        // Each anchor is an inset as a share of its side: left 100 / 1000 = 0.1, right 1 - 50 /
        // 1000 = 0.95, bottom 40 / 2000 = 0.02. An edge that is not chosen stays at 0 or 1.
        Assert.Equal(minX, r.AnchorMin.X, 5);
        Assert.Equal(minY, r.AnchorMin.Y, 5);
        Assert.Equal(maxX, r.AnchorMax.X, 5);
        // The top anchor, (2000 - 60) / 2000 = 0.97, is the same in every row, whether or not Top
        // is among the chosen edges.
        Assert.Equal(0.97f, r.AnchorMax.Y, 5);
    }

    [Fact]
    public void WithoutInsetsEveryEdgeStaysAtTheScreensEdge()
    {
        using var f = new ShellFixture(DeviceProfile.Phone);
        var (canvas, safe) = ScreenCanvas(f);
        UiRect r = canvas.Rect.CreateChild("container");
        SafeAreaRect.ApplyToRect(r, SafeAreaEdges.All);
        Assert.Equal((Vector2.Zero, Vector2.One), (r.AnchorMin, r.AnchorMax));
        Assert.Equal((0f, 0f), (safe.Top(), safe.Bottom()));
    }

    [Fact]
    public void ToolbarGrowsByTheBottomInsetOnceWithoutAccumulating()
    {
        using var f = new ShellFixture(DeviceProfile.Notch);
        var (canvas, safe) = ScreenCanvas(f);
        UiRect bar = canvas.Rect.CreateChild("toolbar");
        bar.AnchorMin = Vector2.Zero;
        // With both vertical anchors at 0 the bar's height equals its size delta, so the growth
        // can be read directly from Height.
        bar.AnchorMax = new Vector2(1, 0);
        bar.SizeDelta = new Vector2(0, 120);
        var toolbar = bar.Owner.AddComponent<SafeAreaToolbar>();
        toolbar.UpdateForSafeArea(safe.Bottom());
        // The second call must start again from the height of 120: 120 + 24 = 144, whereas adding
        // to the current height would give 168.
        toolbar.UpdateForSafeArea(safe.Bottom());
        Assert.Equal(144f, bar.Height);

        using var plain = new ShellFixture(DeviceProfile.Phone);
        var (canvas2, safe2) = ScreenCanvas(plain);
        UiRect bar2 = canvas2.Rect.CreateChild("toolbar");
        bar2.SizeDelta = new Vector2(100, 120);
        var toolbar2 = bar2.Owner.AddComponent<SafeAreaToolbar>();
        // This phone has no bottom inset, so the update adds 0 and the height stays 120.
        toolbar2.UpdateForSafeArea(safe2.Bottom());
        Assert.Equal(120f, bar2.Height);
    }

    [Fact]
    public void UpdateLayoutFollowsTheScreenAfterAResize()
    {
        using var f = new ShellFixture(DeviceProfile.Phone);
        var (canvas, safe) = ScreenCanvas(f);
        f.Phone.Screen.SetSize(1080, 2000);
        // No frame is stepped after the resize; the scale has to be 1080 / 750 = 1.44 as soon as
        // UpdateLayout returns.
        safe.UpdateLayout(TessarineOrientation.Portrait);
        Assert.Equal(1.44f, canvas.ScaleFactor, 4);
    }
}
