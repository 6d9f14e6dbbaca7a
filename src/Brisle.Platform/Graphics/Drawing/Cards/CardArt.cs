namespace Brisle.Platform.Graphics.Drawing.Cards;

/// <summary>
/// The proportions and colours every card picture shares, so faces, backs and the empty column places
/// line up. Lengths are fractions of the picture's width.
/// </summary>
public static class CardArt
{
    /// <summary>
    /// Clear space left and right of the paper inside each picture: with the columns' own spacing it leaves
    /// a few pixels of felt between neighbouring columns at every window size.
    /// </summary>
    public const float SideMargin = 0.025f;
    /// <summary>Corner radius of the paper.</summary>
    public const float CornerRadius = 0.09f;
    /// <summary>The grey rim around the paper, at least <see cref="MinEdgePixels"/>.</summary>
    public const float EdgeWidth = 0.018f;
    public const float MinEdgePixels = 1.5f;

    public static readonly Color Paper = Rgb(252, 251, 247);
    public static readonly Color Edge = Rgb(150, 150, 150);
    public static readonly Color Red = Rgb(200, 24, 40);
    public static readonly Color Ink = Rgb(22, 22, 28);
    public static readonly Color Gold = Rgb(222, 170, 30);
    public static readonly Color Skin = Rgb(248, 214, 178);
    public static readonly Color Blue = Rgb(36, 72, 168);
    public static readonly Color CourtTint = Rgb(250, 240, 214);
    public static readonly Color BackBlue = Rgb(30, 58, 138);
    public static readonly Color BackLight = Rgb(76, 116, 204);

    /// <summary>The paper's box inside a picture of the given size: (left, top, width, height), y down.</summary>
    public static (float X, float Y, float Width, float Height) PaperBox(float width, float height)
    {
        float m = width * SideMargin;
        return (m, 0f, width - 2 * m, height);
    }

    public static float PaperRadius(float width) => width * (1 - 2 * SideMargin) * CornerRadius;

    public static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);
}
