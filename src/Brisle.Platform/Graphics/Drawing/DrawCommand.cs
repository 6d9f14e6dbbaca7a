using System.Numerics;

namespace Brisle.Platform.Graphics.Drawing;

/// <summary>
/// One thing to draw, in screen pixels with y up from the bottom-left corner.
/// Quad: <see cref="Sprite"/> over the corners in texture order (bottom-left, bottom-right, top-right,
/// top-left of the picture). Rect: <see cref="Bounds"/> with <see cref="CornerRadius"/>. Text: <see cref="Text"/>
/// on one line whose box has its bottom-left corner at <see cref="Bounds"/>' (X, Y), the measured width and
/// the font's line height. <see cref="Color"/> tints pictures and fills the rest.
/// </summary>
public readonly struct DrawCommand
{
    public DrawKind Kind { get; init; }
    public DrawLayer Layer { get; init; }
    /// <summary>Sort key inside the layer (a sprite's sorting order); ties keep the order of adding.</summary>
    public int Order { get; init; }
    /// <summary>Rank of adding within the frame.</summary>
    public int Sequence { get; init; }
    public Color Color { get; init; }

    public Sprite? Sprite { get; init; }
    public Vector2 BottomLeft { get; init; }
    public Vector2 BottomRight { get; init; }
    public Vector2 TopRight { get; init; }
    public Vector2 TopLeft { get; init; }

    public ScreenRect Bounds { get; init; }
    public float CornerRadius { get; init; }

    public string? Text { get; init; }
    /// <summary>The font's em size in pixels.</summary>
    public float FontSize { get; init; }
    public bool Bold { get; init; }

    public bool HasClip { get; init; }
    /// <summary>Only this part of the screen is drawn when <see cref="HasClip"/>.</summary>
    public ScreenRect Clip { get; init; }

    public override string ToString() => Kind switch
    {
        DrawKind.Quad => $"{Layer}/{Order} quad {Sprite} {BottomLeft} {TopRight}",
        DrawKind.Rect => $"{Layer}/{Order} rect {Bounds} r={CornerRadius}",
        _ => $"{Layer}/{Order} text '{Text}' {FontSize}px at {Bounds}",
    };
}
