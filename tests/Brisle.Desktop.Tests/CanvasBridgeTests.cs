/*
 * Checks that a label on a scaled UI canvas leaves one scene step as a single text command on the
 * screen layer. The bridge gets the window's font metrics before the canvas is created, and the
 * result is read from the headless renderer's draw list.
 */
using System.Numerics;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics.Drawing;
using Brisle.Platform.Graphics.Raylib;
using Brisle.Platform.UI;

namespace Brisle.Desktop.Tests;

public class CanvasBridgeTests
{
    [Fact]
    public void CanvasTextAndRectsReachTheScreenLayerWithTheWindowsFonts()
    {
        string dir = Path.Combine(Path.GetTempPath(), "brisle-bridge-" + Guid.NewGuid().ToString("N"));
        var scene = new Scene(new HostContext(dir, new ManualClock()));
        scene.Screen.SetSize(540, 960);
        TextMeasurer fonts = RaylibFontMetrics.Machine;
        CanvasBridge.Install(scene, fonts);
        SceneObject canvasObject = scene.CreateObject("canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>().ScaleFactor = 2f;
        UiRect r = canvas.Rect.CreateChild("label");
        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.5f);
        r.Pivot = new Vector2(0, 1);
        r.SizeDelta = new Vector2(200, 40);
        var text = r.Owner.AddComponent<UiText>();
        text.Text = "Undo";
        text.FontSize = 20;
        text.Wrap = false;
        HeadlessRenderer renderer = HeadlessRenderer.Of(scene);

        scene.Step(1f / 60f);

        DrawCommand t = Assert.Single(renderer.DrawList.Sorted(), c => c.Kind == DrawKind.Text);
        Assert.Equal(DrawLayer.Screen, t.Layer);
        Assert.Equal("Undo", t.Text);
        // Font size 20 times the canvas scale of 2 gives 40 pixels.
        Assert.Equal(40f, t.FontSize, 2);
        // The canvas measured with the same fonts the window draws with.
        Assert.Equal(fonts.Measure("Undo", 40), t.Bounds.Width, 1);
        // The centre anchor of the 540 x 960 screen is (270, 480). Pivot (0, 1) puts the label's
        // top left corner there, so the text starts at 270 with its top at 480.
        Assert.Equal(270f, t.Bounds.X, 1);
        Assert.Equal(480f, t.Bounds.Top, 1);
        Directory.Delete(dir, true);
    }
}
