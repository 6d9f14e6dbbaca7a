using System.Numerics;

namespace Brisle.Platform.Graphics.Drawing;

/// <summary>
/// One frame's drawing, independent of any backend: commands in screen pixels (y up). A source picks the
/// <see cref="Layer"/> and <see cref="Order"/> for what it adds next; <see cref="Sorted"/> gives layer
/// order (world, screen, overlay), then ascending order, then order of adding. Clips nest with
/// <see cref="PushClip"/>/<see cref="PopClip"/> and intersect. The lists are reused: a steady frame allocates nothing.
/// </summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> commands = new();
    private readonly List<DrawCommand> sorted = new();
    private readonly List<ScreenRect> clips = new();
    private bool sortedValid;

    public DrawList(TextMeasurer? measurer = null) => Measurer = measurer ?? TextMeasurer.Approximate;

    /// <summary>Measures text runs as they are added (their width is part of the command).</summary>
    public TextMeasurer Measurer { get; }

    public DrawLayer Layer { get; set; } = DrawLayer.World;
    public int Order { get; set; }

    /// <summary>The commands in the order they were added.</summary>
    public IReadOnlyList<DrawCommand> Commands => commands;
    public int Count => commands.Count;

    public void Clear()
    {
        commands.Clear();
        clips.Clear();
        sortedValid = false;
        Layer = DrawLayer.World;
        Order = 0;
    }

    /// <summary>A picture over four corners in texture order: bottom-left, bottom-right, top-right, top-left.</summary>
    public void AddQuad(Sprite sprite, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector2 topLeft, Color color)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        Add(new DrawCommand
        {
            Kind = DrawKind.Quad, Sprite = sprite, Color = color,
            BottomLeft = bottomLeft, BottomRight = bottomRight, TopRight = topRight, TopLeft = topLeft,
            Bounds = BoundsOf(bottomLeft, bottomRight, topRight, topLeft),
        });
    }

    /// <summary>A picture filling an upright rectangle.</summary>
    public void AddQuad(Sprite sprite, ScreenRect rect, Color color) =>
        AddQuad(sprite, new Vector2(rect.X, rect.Y), new Vector2(rect.Right, rect.Y), new Vector2(rect.Right, rect.Top), new Vector2(rect.X, rect.Top), color);

    public void AddRect(ScreenRect rect, Color color, float cornerRadius = 0f) =>
        Add(new DrawCommand { Kind = DrawKind.Rect, Bounds = rect, Color = color, CornerRadius = Math.Max(0f, cornerRadius) });

    /// <summary>One line of text whose box has its bottom-left corner at (x, y). Returns the box.</summary>
    public ScreenRect AddText(string text, float x, float y, float fontSize, Color color, bool bold = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        var box = new ScreenRect(x, y, Measurer.Measure(text, fontSize, bold), Measurer.LineHeight(fontSize));
        Add(new DrawCommand { Kind = DrawKind.Text, Text = text, FontSize = fontSize, Bold = bold, Color = color, Bounds = box });
        return box;
    }

    /// <summary>Restricts what follows to the rectangle (intersected with the clip already in force).</summary>
    public void PushClip(ScreenRect rect) => clips.Add(clips.Count == 0 ? rect : clips[^1].Intersect(rect));

    public void PopClip()
    {
        if (clips.Count == 0) throw new InvalidOperationException("PopClip without a matching PushClip.");
        clips.RemoveAt(clips.Count - 1);
    }

    public int ClipDepth => clips.Count;

    private void Add(DrawCommand command)
    {
        bool clipped = clips.Count > 0;
        commands.Add(command with
        {
            Layer = Layer, Order = Order, Sequence = commands.Count,
            HasClip = clipped, Clip = clipped ? clips[^1] : default,
        });
        sortedValid = false;
    }

    /// <summary>The commands in drawing order.</summary>
    public IReadOnlyList<DrawCommand> Sorted()
    {
        if (sortedValid) return sorted;
        sorted.Clear();
        sorted.AddRange(commands);
        sorted.Sort(drawingOrder);
        sortedValid = true;
        return sorted;
    }

    private static ScreenRect BoundsOf(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new ScreenRect(minX, minY, maxX - minX, maxY - minY);
    }

    // Sorting through a comparer object would wrap it in a new delegate on every sort; a cached delegate does not.
    private static readonly Comparison<DrawCommand> drawingOrder = static (a, b) =>
    {
        int c = ((int)a.Layer).CompareTo((int)b.Layer);
        if (c != 0) return c;
        c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };
}
