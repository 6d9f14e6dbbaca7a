using Brisle.Platform.Engine;
using Brisle.Platform.Graphics.Drawing;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Text;

namespace Brisle.Desktop;

/// <summary>
/// Lets the screen canvases measure text with the fonts the window draws with. The canvases hand their
/// drawing to the frame's draw list themselves (screen layer, in the canvases' order).
/// </summary>
public static class CanvasBridge
{
    public static void Install(Scene scene, TextMeasurer measurer) =>
        CanvasSystem.For(scene).TextMeasurer = new FontTextMeasurer(measurer);
}
