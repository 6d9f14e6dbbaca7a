using System.Numerics;

namespace Brisle.Platform.Graphics.Drawing.Cards;

/// <summary>
/// One shape of a picture drawn by code, in the picture's own pixels with y down from its top-left corner,
/// so that a backend only has to fill shapes and set text. A turned text is drawn turned half round about
/// the picture's centre; every other kind is turned by moving its points.
/// </summary>
public readonly record struct PictureMark
{
    public PictureMarkKind Kind { get; init; }
    public Color Color { get; init; }
    public float X { get; init; }
    public float Y { get; init; }
    public float Width { get; init; }
    public float Height { get; init; }
    public float Radius { get; init; }
    public float Thickness { get; init; }
    /// <summary>For a fan: its centre first, then its outline.</summary>
    public Vector2[]? Points { get; init; }
    public string? Text { get; init; }
    /// <summary>The text's em size in pixels.</summary>
    public float Size { get; init; }
    public bool Bold { get; init; }
    public bool Turned { get; init; }

    public static PictureMark Rounded(float x, float y, float w, float h, float radius, Color color) =>
        new() { Kind = PictureMarkKind.RoundedRect, X = x, Y = y, Width = w, Height = h, Radius = radius, Color = color };

    public static PictureMark Outline(float x, float y, float w, float h, float radius, float thickness, Color color) =>
        new() { Kind = PictureMarkKind.RoundedOutline, X = x, Y = y, Width = w, Height = h, Radius = radius, Thickness = thickness, Color = color };

    public static PictureMark Fan(Vector2[] points, Color color) => new() { Kind = PictureMarkKind.Fan, Points = points, Color = color };

    public static PictureMark Line(string text, float x, float top, float size, bool bold, Color color) =>
        new() { Kind = PictureMarkKind.Text, Text = text, X = x, Y = top, Size = size, Bold = bold, Color = color };

    /// <summary>The box the mark covers (for text, the line box the caller measured into Width and Height).</summary>
    public (float Left, float Top, float Right, float Bottom) Bounds()
    {
        if (Kind != PictureMarkKind.Fan || Points == null) return (X, Y, X + Width, Y + Height);
        float l = float.MaxValue, t = float.MaxValue, r = float.MinValue, b = float.MinValue;
        foreach (Vector2 p in Points)
        {
            l = MathF.Min(l, p.X); r = MathF.Max(r, p.X);
            t = MathF.Min(t, p.Y); b = MathF.Max(b, p.Y);
        }
        return (l, t, r, b);
    }

    /// <summary>This mark turned half round about the centre of a picture of the given size.</summary>
    public PictureMark TurnedAbout(float pictureWidth, float pictureHeight)
    {
        switch (Kind)
        {
            case PictureMarkKind.Fan:
                var turned = new Vector2[Points!.Length];
                for (int i = 0; i < turned.Length; i++) turned[i] = new Vector2(pictureWidth - Points[i].X, pictureHeight - Points[i].Y);
                return this with { Points = turned };
            case PictureMarkKind.Text:
                // The box moves with the text so Bounds stays true; the backend turns the glyphs.
                return this with { Turned = !Turned, X = pictureWidth - X - Width, Y = pictureHeight - Y - Height };
            default:
                return this with { X = pictureWidth - X - Width, Y = pictureHeight - Y - Height };
        }
    }
}
