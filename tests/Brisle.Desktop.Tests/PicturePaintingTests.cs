/*
 * Paints cards, frames, empty places and lights in real Raylib windows and judges them by colour.
 * Two tests capture a DrawList to a temporary PNG, load it with PngImage and sample pixels through
 * the Is... predicates; the other drives RaylibPainter.Prepare frame by frame and asks which card
 * pictures exist. Draw lists measure y from the bottom while PNG rows count from the top, so
 * sampling code converts with the window height. Painting needs an open window, so InitWindow
 * comes first and CloseWindow sits in a finally block.
 */
using Brisle.Platform.Android;
using Brisle.Platform.Graphics;
using Brisle.Platform.Graphics.Drawing;
using Brisle.Platform.Graphics.Raylib;
using Raylib_cs;
using Color = Brisle.Platform.Graphics.Color;

namespace Brisle.Desktop.Tests;

/// <summary>The pictures the window draws by code, painted in a real window and read back pixel by pixel.</summary>
public class PicturePaintingTests
{
    /// <summary>
    /// Six cards with 20 pixels between them end at x = 10 + 6 * 120 + 5 * 20 = 830, inside the
    /// width of 860. A card covers y 110 to 282, which is PNG rows 18 to 190, and leaves the strip
    /// below it for the board pictures.
    /// </summary>
    private const int Width = 860, Height = 300;
    private const int CardW = 120, CardH = 172, CardBottom = 110;
    // Single-digit and two-digit ranks, black and red, an ace and a queen.
    private static readonly int[] Faces = [8, 9, 0, 35, 29, 11];

    [Fact]
    public void FramesAndEmptyPlacesAreOutlinesAndFacesReadTheSameEitherWayUp()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display: run ./test.sh (it starts Xvfb)");
        var list = new DrawList(RaylibFontMetrics.Machine);
        SpriteAtlas cards = CardPictures.CreateAtlas();
        for (int i = 0; i < Faces.Length; i++)
            list.AddQuad(cards.GetSprite(CardPictures.Name(Faces[i]))!, new ScreenRect(10 + i * (CardW + 20), CardBottom, CardW, CardH), Color.White);
        var frameRect = new ScreenRect(10, 10, 120, 90);
        // White under the frame gives its middle a known colour: if the picture filled its centre,
        // the tint would show there.
        list.AddRect(frameRect, Color.White);
        // The board pictures go in a later order than the white panel, since the frame has to lie
        // over it.
        list.Order = 1;
        var board = new SpriteAtlas("board", [RaylibPainter.FramePicture, RaylibPainter.SlotPicture, RaylibPainter.LightPicture]);
        list.AddQuad(board.GetSprite(RaylibPainter.FramePicture)!, frameRect, new Color(1f, 0.85f, 0.2f, 0.55f));
        // Two empty column places side by side at the columns' own spacing (0.4 apart, 0.395 wide).
        const float slotW = 60, slotH = 86, slotX = 160;
        // The step is 60 * 0.4 / 0.395, about 60.76, so neighbouring quads are less than one pixel
        // apart. Felt seen between them must therefore come from the margin inside the slot
        // picture.
        float step = slotW * 0.4f / 0.395f;
        for (int k = 0; k < 2; k++)
            list.AddQuad(board.GetSprite(RaylibPainter.SlotPicture)!, new ScreenRect(slotX + k * step, 10, slotW, slotH), new Color(1f, 1f, 1f, 0.12f));
        // A hint's light on a third place: card-shaped too, its margin left to the felt.
        float lightX = slotX + 2 * step;
        // Starts at about x 281.5, two steps after the first place.
        list.AddQuad(board.GetSprite(RaylibPainter.LightPicture)!, new ScreenRect(lightX, 10, slotW, slotH), new Color(1f, 0.85f, 0.2f, 0.45f));

        string path = Shoot(list);
        PngImage png = PngImage.Load(path);
        // The pixels are in memory by now, so deleting before the assertions leaves no file behind
        // when one fails.
        File.Delete(path);

        // The frame's middle shows what lies under it; its edge is tinted.
        int frameMidY = Height - (int)(frameRect.Y + frameRect.Height / 2);
        Assert.True(IsWhite(png[(int)(frameRect.X + frameRect.Width / 2), frameMidY]), "the frame covers what it surrounds");
        // Searches the first ten columns, so the test does not fix the exact position or thickness
        // of the outline.
        Assert.True(Enumerable.Range((int)frameRect.X, 10).Any(x => IsYellowish(png[x, frameMidY])), "the frame has no visible edge");

        // Empty places: felt between them, a faint fill unlike the felt, an edge clearer than the fill.
        int slotMidY = Height - (10 + (int)(slotH / 2));
        // Column 219 still belongs to the first place's quad, which spans 160 to 220, so this is
        // the picture's own margin.
        var felt = png[(int)(slotX + step - 1), slotMidY];
        Assert.True(IsFelt(felt), $"no felt between two empty places: {felt}");
        var fill = png[(int)(slotX + slotW / 2), slotMidY];
        Assert.True(!IsFelt(fill) && fill.G > felt.G, $"an empty place's fill is the felt: {fill}");
        // Takes the brightest green in the first eight columns, wherever the outline falls among
        // them, and asks for it to be more than 15 levels above the fill.
        int edge = Enumerable.Range((int)slotX, 8).Max(x => (int)png[x, slotMidY].G);
        Assert.True(edge > fill.G + 15, "an empty place has no visible edge");
        Assert.True(IsFelt(png[(int)lightX, slotMidY]), $"a light covers the place's margin: {png[(int)lightX, slotMidY]}");
        // Felt has a red of about 17, so a value above 100 can only come from the light's yellow.
        Assert.True(png[(int)(lightX + slotW / 2), slotMidY].R > 100, "a light does not show");

        // A number card and a court card turned half round show the same ink.
        foreach (int i in new[] { 1, 3 })
        {
            // The card's top in PNG rows is 300 - (110 + 172) = 18.
            int cardX = 10 + i * (CardW + 20), top = Height - (CardBottom + CardH);
            int inked = 0, matched = 0;
            // The two-pixel border keeps the mirrored point and its neighbours inside the card.
            for (int y = top + 2; y < top + CardH - 2; y++)
                for (int x = cardX + 2; x < cardX + CardW - 2; x++)
                {
                    if (!IsInk(png[x, y])) continue;
                    inked++;
                    // The half turn about the card's centre. For the card at x 150, column 152
                    // maps to 300 + 119 - 152 = 267, and row 20 maps to 36 + 171 - 20 = 187.
                    int mx = 2 * cardX + CardW - 1 - x, my = 2 * top + CardH - 1 - y;
                    bool near = false;
                    // Ink within one pixel of the mirrored point counts, since smoothing and
                    // rounding may shift an edge by that much.
                    for (int dy = -1; dy <= 1 && !near; dy++)
                        for (int dx = -1; dx <= 1 && !near; dx++) near = IsInk(png[mx + dx, my + dy]);
                    if (near) matched++;
                }
            // The minimum of 200 inked pixels stops a blank card from passing with nothing to
            // compare; 3 percent may miss.
            Assert.True(inked > 200 && matched >= inked * 0.97, $"face {Faces[i]}: {matched} of {inked} inked pixels match when turned");
        }

        // The corner suit's top and bottom rows are the same on every face of a suit, the squeezed "10" included.
        var spans = Faces.Select((face, i) => (face, i)).Where(f => CardPictures.Suit(f.face) == 0)
            .Select(f => CornerSuitRows(png, 10 + f.i * (CardW + 20))).ToArray();
        foreach ((int first, int last) in spans)
        {
            Assert.True(first >= 0, "no corner suit found");
            // The first card of the suit is the reference, and the others may differ from it by
            // one row.
            Assert.InRange(first, spans[0].First - 1, spans[0].First + 1);
            Assert.InRange(last, spans[0].Last - 1, spans[0].Last + 1);
        }
    }

    [Fact]
    public void PicturesComeOnScreenFirstAndANewSizeNeverLeavesACardWithoutAPicture()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display: run ./test.sh (it starts Xvfb)");
        SpriteAtlas cards = CardPictures.CreateAtlas();
        DrawList Cards(float width, float height)
        {
            // A fresh list holding only picture 5, so the size of its quad is all that changes
            // between calls.
            var list = new DrawList(RaylibFontMetrics.Machine);
            list.AddQuad(cards.GetSprite(CardPictures.Name(5))!, new ScreenRect(10, 10, width, height), Color.White);
            return list;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Brisle pictures");
        try
        {
            // Declared inside the try block, so the painter is disposed before the finally block
            // closes the window it depends on.
            using var painter = new RaylibPainter(RaylibFontMetrics.Machine);
            bool Painted(int index) => painter.Cards.TryGet(cards.GetSprite(CardPictures.Name(index))!, out _, out _, out _);
            DrawList small = Cards(CardW, CardH);

            // One Prepare must deliver the visible card and the back at once; the remaining
            // pictures are left to later calls.
            painter.Prepare(small);
            Assert.True(Painted(5), "the card on screen");
            Assert.True(Painted(CardPictures.BackIndex), "the back, which any card may turn to");
            Assert.False(Painted(6), "a picture no card shows waits for a later frame");
            // Allows at most one further frame per picture, so a painter that stops making
            // progress fails instead of hanging.
            for (int frame = 0; frame < CardPictures.Count && !painter.Cards.IsComplete; frame++) painter.Prepare(small);
            Assert.True(painter.Cards.IsComplete, "the other pictures are never painted");

            // The window grows: the new size, once settled, is painted over frames; each frame every card has a picture.
            DrawList large = Cards(CardW * 1.5f, CardH * 1.5f);
            int frames = 0;
            do
            {
                painter.Prepare(large);
                // Checked after each Prepare, including those while the new size is unfinished,
                // when a card may still have to use its old picture.
                Assert.All(Enumerable.Range(0, CardPictures.Count), i => Assert.True(Painted(i), $"picture {i} at frame {frames}"));
            }
            while ((painter.Cards.Generations < 2 || !painter.Cards.IsComplete) && ++frames < 200);
            // One and a half times 120 by 172 is 180 by 258. A loop that gave up after 200 frames
            // is caught here or by the next check.
            Assert.Equal(((int)(CardW * 1.5f), (int)(CardH * 1.5f)), painter.Cards.Size);
            Assert.True(painter.Cards.IsComplete, "the new size is never finished");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [Fact]
    public void AWideWindowShowsTheScreenInADarkSurroundThatNothingCrosses()
    {
        const int w = 320, h = 160;
        PhoneScreenArea area = PhoneScreenArea.Fit(w, h);
        // The list is laid out relative to the screen area: the panel starts 40 pixels left of it
        // and ends 40 pixels right of it.
        var list = new DrawList(RaylibFontMetrics.Machine);
        // A panel reaching past both edges of the screen, as a closed screen parked beside it would.
        list.AddRect(new ScreenRect(-40, 40, area.Width + 80, 40), Color.White);

        string path = Path.Combine(Path.GetTempPath(), "brisle-surround-" + Guid.NewGuid().ToString("N") + ".png");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(w, h, "Brisle surround");
        // Passing the area makes the capture place the list within it and paint the surround.
        try { WindowCapture.Write(list, w, h, path, area); }
        finally { Raylib.CloseWindow(); }
        PngImage png = PngImage.Load(path);
        File.Delete(path);

        // The panel spans 40 to 80 from the bottom, so its middle is PNG row 160 - 60 = 100. Row
        // 20 lies well above it.
        int panelY = h - 60, feltY = 20;
        Assert.Equal((100, 120), (area.X, area.Width));
        // With the area at 100 and 120 wide, these are columns 5, 99, 220 and 315. An uncut panel
        // would reach from 60 to 260 and show at 99 and 220.
        foreach (int x in new[] { 5, area.X - 1, area.X + area.Width, w - 5 })
        {
            Assert.True(IsDark(png[x, panelY]), $"the panel shows on the surround at x {x}: {png[x, panelY]}");
            Assert.True(IsDark(png[x, feltY]), $"the surround is not dark at x {x}: {png[x, feltY]}");
        }
        Assert.True(IsWhite(png[area.X, panelY]) && IsWhite(png[area.X + area.Width - 1, panelY]), "the panel is cut short inside the screen");
        Assert.True(IsFelt(png[area.X + 2, feltY]), "the screen is not the table's green");
    }

    private static bool IsDark((byte R, byte G, byte B, byte A) p) => p.R < 30 && p.G < 30 && p.B < 30;
    private static bool IsWhite((byte R, byte G, byte B, byte A) p) => p.R > 240 && p.G > 240 && p.B > 240;
    private static bool IsYellowish((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 180 && p.B < 200;
    /// <summary>
    /// Within three levels of (17, 94, 52) per channel, which leaves room for rounding.
    /// </summary>
    private static bool IsFelt((byte R, byte G, byte B, byte A) p) => Math.Abs(p.R - 17) < 4 && Math.Abs(p.G - 94) < 4 && Math.Abs(p.B - 52) < 4;
    /// <summary>
    /// Green alone is tested because it is low in black and in red ink alike. Felt is below 120
    /// too, so callers sample inside a card.
    /// </summary>
    private static bool IsInk((byte R, byte G, byte B, byte A) p) => p.G < 120;

    // Rows with ink in the right part of the card's top band, where only the corner suit is.
    private static (int First, int Last) CornerSuitRows(PngImage png, int cardX)
    {
        // Scans rows top + 4 to top + 36 and columns 74 to 109 of the card. Without any ink both
        // results stay -1, which the caller tests for.
        int top = Height - (CardBottom + CardH);
        int first = -1, last = -1;
        for (int y = top + 4; y < top + (int)(CardH * 0.22f); y++)
        {
            bool ink = false;
            for (int x = cardX + (int)(CardW * 0.62f); x < cardX + (int)(CardW * 0.92f) && !ink; x++) ink = IsInk(png[x, y]);
            if (!ink) continue;
            if (first < 0) first = y;
            last = y;
        }
        return (first, last);
    }

    /// <summary>
    /// Opens a window for this one capture and closes it even when writing fails. The caller owns
    /// the returned file and deletes it.
    /// </summary>
    private static string Shoot(DrawList list)
    {
        string path = Path.Combine(Path.GetTempPath(), "brisle-pictures-" + Guid.NewGuid().ToString("N") + ".png");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Brisle pictures");
        try
        {
            return WindowCapture.Write(list, Width, Height, path);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
