using Brisle.Platform.Engine;
using Brisle.Platform.Graphics.Drawing;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Text;

namespace Brisle.Desktop;

/// <summary>
/// Lets the frame's draw list and the screen canvases measure text with the fonts the window draws with.
/// The canvases hand their drawing to the draw list themselves (screen layer, in the canvases' order).
/// Call it before anything else asks for the scene's renderer.
/// </summary>
public static class CanvasBridge
{
    /// <returns>the scene's renderer, measuring with <paramref name="measurer"/></returns>
    public static HeadlessRenderer Install(Scene scene, TextMeasurer measurer)
    {
        HeadlessRenderer renderer = HeadlessRenderer.Of(scene, measurer);
        if (renderer.DrawList.Measurer != measurer)
            throw new InvalidOperationException("the scene's renderer was made before its fonts were given");
        CanvasSystem.For(scene).TextMeasurer = new FontTextMeasurer(measurer);
        return renderer;
    }
}
