namespace Brisle.Platform.UI;

public enum CanvasDrawKind
{
    Rect,
    Image,
    Text,
}

/// <summary>
/// One drawing command in screen pixels, y up. A text command's box is its line box (bottom at the
/// font's descent below the baseline, as tall as the font's line height) at <see cref="PixelSize"/>, already
/// multiplied by every scale above the text, so that glyphs are rasterized at the size they appear.
/// </summary>
public readonly record struct CanvasDrawItem(
    CanvasDrawKind Kind,
    Box Box,
    UiColor Color,
    Box? Clip,
    Graphics.Sprite? Sprite = null,
    string? Text = null,
    float PixelSize = 0,
    bool Bold = false);

/// <summary>The canvases' drawing for one frame, in drawing order.</summary>
public sealed class CanvasDrawList
{
    private readonly List<CanvasDrawItem> items = new();

    public IReadOnlyList<CanvasDrawItem> Items => items;

    public void Clear() => items.Clear();

    public void AddRect(Box box, UiColor color, Box? clip) => items.Add(new CanvasDrawItem(CanvasDrawKind.Rect, box, color, clip));

    public void AddImage(Box box, Graphics.Sprite sprite, UiColor color, Box? clip) =>
        items.Add(new CanvasDrawItem(CanvasDrawKind.Image, box, color, clip, Sprite: sprite));

    public void AddText(Box box, string text, float pixelSize, bool bold, UiColor color, Box? clip) =>
        items.Add(new CanvasDrawItem(CanvasDrawKind.Text, box, color, clip, Text: text, PixelSize: pixelSize, Bold: bold));
}
