using System.Numerics;

namespace Brisle.Platform.Graphics.Drawing.Cards;

/// <summary>
/// Composes the 53 card pictures as shapes and text (<see cref="PictureMark"/>), at any pixel size, for a
/// backend to fill in. A face has its index, rank over suit, in the top-left corner and turned half round
/// in the bottom-right; a suit in the top-right of the same band, so the strip a column shows of a
/// covered card names both rank and suit; and the pips of a printed deck, a large Ace or a court figure.
/// Lengths below are fractions of the paper's width.
/// </summary>
public static class CardFaceArt
{
    public const float IndexTop = 0.035f;
    public const float IndexLeft = 0.04f;
    /// <summary>The rank's em size; a two-digit rank is squeezed to <see cref="IndexMaxWidth"/>.</summary>
    public const float IndexSize = 0.34f;
    public const float IndexMaxWidth = 0.4f;
    /// <summary>Centre of the index column, where a one-letter rank and the suit under it stand.</summary>
    public const float IndexCentre = 0.165f;
    public const float IndexSuitSize = 0.13f;
    public const float IndexSuitGap = 0.035f;
    public const float BandSuitSize = 0.23f;
    public const float BandSuitCentre = 0.8f;
    /// <summary>Cap height of the index digits and letters, per em (DejaVu Sans Bold).</summary>
    public const float CapHeight = 0.73f;

    public const float PipSize = 0.16f;
    public const float PipColumnLeft = 0.33f;
    public const float PipFieldTop = 0.47f;
    public const float AceSize = 0.62f;
    public const float CourtLeft = 0.245f;
    public const float CourtTop = 0.325f;

    /// <summary>The picture "0" to "51" (a face) or "52" (the back) at width × height pixels.</summary>
    public static List<PictureMark> Compose(int index, float width, float height, TextMeasurer measurer)
    {
        var marks = new List<PictureMark>();
        AddPaper(marks, width, height);
        if (index == CardPictures.BackIndex) AddBack(marks, width, height);
        else AddFace(marks, index, width, height, measurer);
        return marks;
    }

    /// <summary>The index band: the rank, the suit under it and the suit at the band's right, upright.</summary>
    public static List<PictureMark> Index(int index, float width, TextMeasurer measurer)
    {
        (float px, _, float cw, _) = CardArt.PaperBox(width, 1f);
        int rank = CardPictures.Rank(index), suit = CardPictures.Suit(index);
        Color ink = InkOf(index);
        string text = CardPictures.RankTexts[rank - 1];

        float size = IndexSize * cw;
        float textWidth = measurer.Measure(text, size, bold: true);
        if (textWidth > IndexMaxWidth * cw)
        {
            size *= IndexMaxWidth * cw / textWidth;
            textWidth = IndexMaxWidth * cw;
        }
        FontMetrics font = measurer.Font(true);
        // The cap keys off the full index size, so a squeezed "10" stays level with the other ranks.
        float capTop = IndexTop * cw, capHeight = CapHeight * IndexSize * cw;
        float baseline = capTop + capHeight;
        float centre = MathF.Max(IndexCentre * cw, IndexLeft * cw + textWidth / 2);
        var marks = new List<PictureMark>
        {
            PictureMark.Line(text, px + centre - textWidth / 2, baseline - font.Ascent * size, size, true, ink) with
            {
                Width = textWidth,
                Height = font.LineHeight * size,
            },
        };
        float suitSize = IndexSuitSize * cw;
        SuitShapes.AddPip(marks, suit, px + IndexCentre * cw, baseline + IndexSuitGap * cw + suitSize / 2, suitSize, false, ink);
        SuitShapes.AddPip(marks, suit, px + BandSuitCentre * cw, capTop + capHeight / 2, BandSuitSize * cw, false, ink);
        return marks;
    }

    /// <summary>The centres of a number card's pips (Ace to 10), each with whether it points down.</summary>
    public static IEnumerable<(Vector2 Centre, bool Turned)> Pips(int rank, float width, float height)
    {
        (float px, _, float cw, _) = CardArt.PaperBox(width, height);
        float left = px + PipColumnLeft * cw, right = px + (1 - PipColumnLeft) * cw;
        float top = PipFieldTop * cw, bottom = height - PipFieldTop * cw;
        foreach ((float X, float Y) pip in PipLayout.For(rank))
            yield return (new Vector2(left + pip.X * (right - left), top + pip.Y * (bottom - top)), PipLayout.IsTurned(pip));
    }

    private static void AddFace(List<PictureMark> marks, int index, float width, float height, TextMeasurer measurer)
    {
        (float px, _, float cw, _) = CardArt.PaperBox(width, height);
        int rank = CardPictures.Rank(index), suit = CardPictures.Suit(index);
        Color ink = InkOf(index);
        if (rank == 1)
        {
            SuitShapes.AddPip(marks, suit, width / 2, height / 2, AceSize * cw, false, ink);
        }
        else if (rank <= 10)
        {
            foreach ((Vector2 c, bool turned) in Pips(rank, width, height))
                SuitShapes.AddPip(marks, suit, c.X, c.Y, PipSize * cw, turned, ink);
        }
        else
        {
            float x = px + CourtLeft * cw, y = CourtTop * cw;
            CourtFigure.Add(marks, rank, suit, CardPictures.IsRed(index), (x, y, width - 2 * x, height - 2 * y), width, height);
        }
        List<PictureMark> band = Index(index, width, measurer);
        marks.AddRange(band);
        foreach (PictureMark m in band) marks.Add(m.TurnedAbout(width, height));
    }

    private static void AddPaper(List<PictureMark> marks, float width, float height)
    {
        (float x, float y, float w, float h) = CardArt.PaperBox(width, height);
        float radius = CardArt.PaperRadius(width);
        float e = MathF.Max(CardArt.MinEdgePixels, w * CardArt.EdgeWidth);
        marks.Add(PictureMark.Rounded(x, y, w, h, radius, CardArt.Edge));
        marks.Add(PictureMark.Rounded(x + e, y + e, w - 2 * e, h - 2 * e, MathF.Max(0f, radius - e), CardArt.Paper));
    }

    private static void AddBack(List<PictureMark> marks, float width, float height)
    {
        (float px, float py, float w, float h) = CardArt.PaperBox(width, height);
        float m = w * 0.07f;
        float fx = px + m, fy = py + m, fw = w - 2 * m, fh = h - 2 * m;
        marks.Add(PictureMark.Rounded(fx, fy, fw, fh, fw * 0.06f, CardArt.BackBlue));
        // A lattice of diamonds, each wholly inside the field.
        float step = w * 0.125f, r = step * 0.42f;
        int cols = Math.Max(1, (int)((fw - 2 * r) / step) + 1);
        int rows = Math.Max(1, (int)((fh - 2 * r) / step) + 1);
        float x0 = fx + (fw - (cols - 1) * step) / 2f, y0 = fy + (fh - (rows - 1) * step) / 2f;
        for (int row = 0; row < rows; row++)
            for (int col = 0; col < cols; col++)
            {
                var c = new Vector2(x0 + col * step, y0 + row * step);
                marks.Add(PictureMark.Fan(Rhomb(c, r), CardArt.BackLight));
                if ((row + col) % 2 == 0) marks.Add(PictureMark.Fan(Rhomb(c, r * 0.45f), CardArt.BackBlue));
            }
        float inset = m + w * 0.035f;
        marks.Add(PictureMark.Outline(px + inset, py + inset, w - 2 * inset, h - 2 * inset, fw * 0.05f, MathF.Max(1f, w * 0.015f), CardArt.Paper));
    }

    private static Vector2[] Rhomb(Vector2 c, float r) =>
        [c, c + new Vector2(0, -r), c + new Vector2(r, 0), c + new Vector2(0, r), c + new Vector2(-r, 0), c + new Vector2(0, -r)];

    private static Color InkOf(int index) => CardPictures.IsRed(index) ? CardArt.Red : CardArt.Ink;
}
