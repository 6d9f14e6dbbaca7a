using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;
using Brisle.Platform.Graphics.Drawing;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Text;

namespace Brisle.Desktop;

/// <summary>
/// Hands the screen canvases' drawing to the frame's draw list (screen layer, in the canvases' order) and
/// lets the canvases measure text with the fonts the window draws with.
/// </summary>
public sealed class CanvasBridge : IDrawSource
{
    private readonly CanvasDrawList canvasList = new();
    // Canvas images name their pictures; pictures without a painter are drawn as their tint.
    private readonly SpriteAtlas pictures = new("ui");
    private readonly TextMeasurer measurer;

    public CanvasBridge(TextMeasurer measurer) => this.measurer = measurer;

    public static void Install(Scene scene, TextMeasurer measurer)
    {
        CanvasSystem.For(scene).TextMeasurer = new Measurer(measurer);
        DrawSources.Of(scene).Add(new CanvasBridge(measurer));
    }

    public void Draw(DrawList list, Scene scene)
    {
        canvasList.Clear();
        CanvasSystem.For(scene).Emit(canvasList);
        list.Layer = DrawLayer.Screen;
        list.Order = 0;
        foreach (CanvasDrawItem item in canvasList.Items)
        {
            if (item.Clip is Box clip) list.PushClip(Rect(clip));
            Color color = new(item.Color.R, item.Color.G, item.Color.B, item.Color.A);
            switch (item.Kind)
            {
                case CanvasDrawKind.Rect:
                    list.AddRect(Rect(item.Box), color);
                    break;
                case CanvasDrawKind.Image:
                    list.AddQuad(pictures.Add(item.Sprite ?? string.Empty), Rect(item.Box), color);
                    break;
                case CanvasDrawKind.Text when !string.IsNullOrEmpty(item.Text):
                    // The canvas places a run by the top of its glyph box; the list by the bottom of its line box.
                    float bottom = item.Box.YMax - measurer.LineHeight(item.PixelSize, item.Bold);
                    list.AddText(item.Text!, item.Box.X, bottom, item.PixelSize, color, item.Bold);
                    break;
            }
            if (item.Clip != null) list.PopClip();
        }
    }

    private static ScreenRect Rect(Box b) => new(b.X, b.Y, b.Width, b.Height);

    private sealed class Measurer(TextMeasurer fonts) : ITextMeasurer
    {
        public float MeasureWidth(string text, float size, bool bold) => fonts.Measure(text, size, bold);
        public float AscentRatio => fonts.Regular.Ascent;
        public float LineHeightRatio => fonts.Regular.LineHeight;
    }
}
