using System.Numerics;
using Brisle.Platform.Graphics.Drawing;
using Brisle.Platform.Graphics.Drawing.Cards;

namespace Brisle.Tests.Platform.Graphics.Drawing.Cards;

public class CardFaceArtTests
{
    // The built-in font's approximation, and one as wide and tall as DejaVu Sans Bold: both have to fit.
    private static readonly TextMeasurer[] Measurers = [TextMeasurer.Approximate, Wide()];

    private static TextMeasurer Wide()
    {
        var advances = new Dictionary<int, float>();
        foreach (char c in "0123456789") advances[c] = 0.696f;
        foreach ((char c, float a) in new[] { ('A', 0.774f), ('J', 0.372f), ('Q', 0.85f), ('K', 0.775f), ('?', 0.6f) }) advances[c] = a;
        var font = new FontMetrics(null, 0.928f, 0.236f, advances);
        return new TextMeasurer(font, font);
    }

    public static TheoryData<int, float, float> Sizes() => new()
    {
        { 0, 53, 76 },
        { 1, 53, 76 },
        { 0, 300, 431 },
    };

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(9)]
    [InlineData(10)]
    public void NumberCardsShowTheirRankInPipsLaidOutTheSameEitherWayUp(int rank)
    {
        const float w = 120, h = 172;
        var pips = CardFaceArt.Pips(rank, w, h).ToList();
        Assert.Equal(rank, pips.Count);
        var centre = new Vector2(w / 2, h / 2);
        foreach ((Vector2 c, bool turned) in pips)
        {
            // Turned half round about the card's centre, a pip lands on another pip that points the other way,
            // unless it stands on the middle row; 7's extra pip is the one exception of a printed deck.
            Vector2 mirror = 2 * centre - c;
            bool middle = MathF.Abs(c.Y - centre.Y) < 0.5f;
            if (rank == 7 && c.X == centre.X) continue;
            Assert.Contains(pips, p => Vector2.Distance(p.Centre, mirror) < 0.01f && (middle || p.Turned != turned));
            Assert.Equal(c.Y > centre.Y + 0.5f, turned);
        }
        float size = CardFaceArt.PipSize * w * (1 - 2 * CardArt.SideMargin);
        for (int i = 0; i < pips.Count; i++)
            for (int j = i + 1; j < pips.Count; j++)
            {
                Vector2 d = Vector2.Abs(pips[i].Centre - pips[j].Centre);
                Assert.True(d.X >= size * 0.9f || d.Y >= size, $"pips {i} and {j} of {rank} overlap");
            }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryPictureStaysOnItsPaperAndClearOfTheMargins(int measurer, float w, float h)
    {
        (float px, _, float pw, _) = CardArt.PaperBox(w, h);
        for (int index = 0; index < CardPictures.Count; index++)
            foreach (PictureMark m in CardFaceArt.Compose(index, w, h, Measurers[measurer]))
            {
                (float l, float t, float r, float b) = m.Bounds();
                // A line box reaches above its ink; only its sides count.
                if (m.Kind == PictureMarkKind.Text) (t, b) = (0, h);
                Assert.True(l >= px - 0.01f && r <= px + pw + 0.01f && t >= -0.01f && b <= h + 0.01f,
                    $"picture {index}: a {m.Kind} at ({l}, {t})-({r}, {b}) leaves the paper");
            }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheIndexStandsTopLeftAndTurnedBottomRightClearOfThePipsAndFigure(int measurer, float w, float h)
    {
        (float px, _, float pw, _) = CardArt.PaperBox(w, h);
        for (int index = 0; index < CardPictures.FaceCount; index++)
        {
            List<PictureMark> marks = CardFaceArt.Compose(index, w, h, Measurers[measurer]);
            var texts = marks.Where(m => m.Kind == PictureMarkKind.Text).ToList();
            Assert.Equal(2, texts.Count);
            PictureMark upright = texts.Single(m => !m.Turned), turned = texts.Single(m => m.Turned);
            Assert.Equal(CardPictures.RankTexts[CardPictures.Rank(index) - 1], upright.Text);
            // Never against the card's left edge, and the turned one the exact half turn of the upright one.
            Assert.True(upright.X >= px + CardFaceArt.IndexLeft * pw - 0.01f, $"index of {index} touches the edge");
            Assert.Equal(w - upright.X - upright.Width, turned.X, 3);
            Assert.Equal(h - upright.Y - upright.Height, turned.Y, 3);

            // The band (rank, its suit and the band's suit) overlaps no pip nor the court frame.
            var band = CardFaceArt.Index(index, w, Measurers[measurer]).Select(m => m.Bounds()).ToList();
            // Only the rank's inked cap counts, not its whole line box.
            float capBottom = (CardFaceArt.IndexTop + CardFaceArt.CapHeight * CardFaceArt.IndexSize) * pw;
            band[0] = (band[0].Left, CardFaceArt.IndexTop * pw, band[0].Right, capBottom);
            int rank = CardPictures.Rank(index);
            float pip = CardFaceArt.PipSize * pw / 2;
            var body = rank == 1 ? [] : rank <= 10
                ? CardFaceArt.Pips(rank, w, h).Select(p => (p.Centre.X - pip, p.Centre.Y - pip, p.Centre.X + pip, p.Centre.Y + pip)).ToList()
                : [(px + CardFaceArt.CourtLeft * pw, CardFaceArt.CourtTop * pw, w - px - CardFaceArt.CourtLeft * pw, h - CardFaceArt.CourtTop * pw)];
            foreach (var a in band)
                foreach (var b in body)
                    Assert.False(a.Left < b.Item3 && b.Item1 < a.Right && a.Top < b.Item4 && b.Item2 < a.Bottom,
                        $"index of {index} overlaps its body at {b}");
        }
    }

    [Theory]
    [InlineData(10)]
    [InlineData(24)]
    [InlineData(51)]
    public void ACourtFigureIsItsOwnHalfTurn(int index)
    {
        const float w = 200, h = 288;
        var shapes = CardFaceArt.Compose(index, w, h, Measurers[1]).Where(m => m.Kind == PictureMarkKind.Fan).ToList();
        foreach (PictureMark m in shapes)
        {
            (float l, float t, float r, float b) = m.TurnedAbout(w, h).Bounds();
            Assert.Contains(shapes, o => Near(o.Bounds(), (l, t, r, b)) && o.Color == m.Color);
        }
    }

    [Fact]
    public void EverySuitFillsFromAPointThatSeesItsWholeOutline()
    {
        for (int suit = 0; suit < 4; suit++)
            foreach (Vector2[] fan in SuitShapes.Unit(suit))
            {
                // A fan drawn from its first point covers the shape only if the outline never turns back
                // around it: each step goes the same way round.
                Vector2 c = fan[0];
                int sign = 0;
                for (int i = 1; i + 1 < fan.Length; i++)
                {
                    float cross = Cross(fan[i] - c, fan[i + 1] - c);
                    if (MathF.Abs(cross) < 1e-6f) continue;
                    int s = MathF.Sign(cross);
                    if (sign == 0) sign = s;
                    Assert.True(s == sign, $"suit {suit}: the outline turns back at point {i}");
                }
                Assert.All(fan, p => Assert.True(MathF.Abs(p.X) <= 0.5f + 1e-4f && MathF.Abs(p.Y) <= 0.5f + 1e-4f, $"suit {suit} leaves its box at {p}"));
            }
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool Near((float, float, float, float) a, (float, float, float, float) b) =>
        MathF.Abs(a.Item1 - b.Item1) < 0.01f && MathF.Abs(a.Item2 - b.Item2) < 0.01f && MathF.Abs(a.Item3 - b.Item3) < 0.01f && MathF.Abs(a.Item4 - b.Item4) < 0.01f;
}
