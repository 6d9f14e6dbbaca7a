/*
 * Builds a scene with three coloured squares on a small 40 x 20 screen, takes one screenshot
 * through the capture component and checks single pixels of the result. The squares are placed off
 * centre and in different colours so that a wrong scale, a flipped image or lost opacity each
 * changes a sampled pixel. The window has to be open before the painter is made and stay open
 * until the painter is disposed.
 */
using System.Numerics;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;
using Brisle.Platform.Graphics.Capture;
using Brisle.Platform.Graphics.Raylib;
using Brisle.Utilities;
using Raylib_cs;
using Color = Brisle.Platform.Graphics.Color;

namespace Brisle.Desktop.Tests;

/// <summary>The capture tool drawn on the GPU: the camera's view at four times its pixels, read back with its opacity.</summary>
public class RenderTargetWindowTests
{
    [Fact]
    public void TheCaptureIsFourTimesTheCameraOnTransparencyTheRightWayUp()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display: run ./test.sh (it starts Xvfb)");
        string dir = Path.Combine(Path.GetTempPath(), "brisle-capture-" + Guid.NewGuid().ToString("N"));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(200, 120, "Brisle capture");
        try
        {
            // Disposed when the try block ends, which is before the finally block closes the
            // window and takes the graphics context with it.
            using var painter = new RaylibPainter(RaylibFontMetrics.Machine);
            var host = new HostContext(dir, new ManualClock());
            host.Set<IRenderTargets>(new RaylibRenderTargets(painter));
            var scene = new Scene(host);
            scene.Screen.SetSize(40, 20);
            SceneObject cam = scene.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.Transform.LocalPosition = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
            var capture = cam.AddComponent<CaptureWithAlpha>();
            var atlas = new SpriteAtlas("shapes", ["square"]);
            void Square(Vector3 at, Color color, int order)
            {
                var r = scene.CreateObject("square").AddComponent<SpriteRenderer>();
                r.Owner.Transform.LocalPosition = at;
                r.Sprite = atlas.GetSprite("square");
                r.Size = new Vector2(4, 4);
                r.Color = color;
                r.SortingOrder = order;
            }
            Square(Vector3.Zero, new Color(1, 0, 0), 1);
            Square(new Vector3(8, 0, 0), new Color(0, 0, 1, 0.5f), 2);
            Square(new Vector3(-8, 3, 0), new Color(0, 1, 0), 3);

            Picture picture = capture.Screenshot();

            // 40 x 20 times four in each direction.
            Assert.Equal((160, 80), (picture.Width, picture.Height));
            Assert.Equal(Rgba32.Transparent, picture[0, 0]);
            Assert.Equal(new Rgba32(255, 0, 0, 255), picture[80, 40]);
            // Row 19 is above the middle, where the green square was put (y = 3). Row 60 is its
            // mirror in an 80-row picture (79 - 19), so an upside-down read-back would swap this
            // result with the transparent one below.
            Assert.Equal(new Rgba32(0, 255, 0, 255), picture[25, 19]);
            Assert.Equal(Rgba32.Transparent, picture[25, 60]);
            Rgba32 blue = picture[80 + 55, 40];
            Assert.Equal((0, 0), (blue.R, blue.G));
            // Blue stays near 255 although the square is half transparent: the colour is stored
            // unmultiplied, with the opacity (0.5 x 255, about 128) only in alpha.
            Assert.InRange(blue.B, 250, 255);
            Assert.InRange(blue.A, 126, 130);
        }
        finally
        {
            Raylib.CloseWindow();
            // A folder that was never created raises DirectoryNotFoundException, which is an
            // IOException and is ignored too.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
