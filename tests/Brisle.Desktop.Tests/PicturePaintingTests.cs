using Brisle.Platform.Graphics;
using Brisle.Platform.Graphics.Drawing;
using Brisle.Platform.Graphics.Raylib;
using Raylib_cs;
using Color = Brisle.Platform.Graphics.Color;

namespace Brisle.Desktop.Tests;

/// <summary>The pictures the window draws by code, painted in a real window and read back pixel by pixel.</summary>
public class PicturePaintingTests
{
    private const int Width = 720, Height = 300;
    private const int CardW = 120, CardH = 172, CardBottom = 110;
    // Single-digit and two-digit ranks, black and red, plus an ace.
    private static readonly int[] Faces = [8, 9, 0, 35, 29];

    [Fact]
    public void TheFrameIsAnOutlineAndTheCornerSuitSitsLevelOnEveryRank()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display: run ./test.sh (it starts Xvfb)");
        var list = new DrawList(RaylibFontMetrics.Machine);
        SpriteAtlas cards = CardPictures.CreateAtlas();
        for (int i = 0; i < Faces.Length; i++)
            list.AddQuad(cards.GetSprite(CardPictures.Name(Faces[i]))!, new ScreenRect(10 + i * (CardW + 20), CardBottom, CardW, CardH), Color.White);
        var frameRect = new ScreenRect(10, 10, 120, 90);
        list.AddRect(frameRect, Color.White);
        list.Order = 1;
        var board = new SpriteAtlas("board", [RaylibPainter.FramePicture]);
        list.AddQuad(board.GetSprite(RaylibPainter.FramePicture)!, frameRect, new Color(1f, 0.85f, 0.2f, 0.55f));

        string path = Shoot(list);
        PngImage png = PngImage.Load(path);
        File.Delete(path);

        // The frame's middle shows what lies under it; its edge is tinted.
        int frameMidY = Height - (int)(frameRect.Y + frameRect.Height / 2);
        Assert.True(IsWhite(png[(int)(frameRect.X + frameRect.Width / 2), frameMidY]), "the frame covers what it surrounds");
        Assert.True(Enumerable.Range((int)frameRect.X, 10).Any(x => IsYellowish(png[x, frameMidY])), "the frame has no visible edge");

        // The corner suit's top and bottom rows are the same on every face.
        var spans = Faces.Select((_, i) => CornerSuitRows(png, 10 + i * (CardW + 20))).ToArray();
        foreach ((int first, int last) in spans)
        {
            Assert.True(first >= 0, "no corner suit found");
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
            var list = new DrawList(RaylibFontMetrics.Machine);
            list.AddQuad(cards.GetSprite(CardPictures.Name(5))!, new ScreenRect(10, 10, width, height), Color.White);
            return list;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Brisle pictures");
        try
        {
            using var painter = new RaylibPainter(RaylibFontMetrics.Machine);
            bool Painted(int index) => painter.Cards.TryGet(cards.GetSprite(CardPictures.Name(index))!, out _, out _, out _);
            DrawList small = Cards(CardW, CardH);

            painter.Prepare(small);
            Assert.True(Painted(5), "the card on screen");
            Assert.True(Painted(CardPictures.BackIndex), "the back, which any card may turn to");
            Assert.False(Painted(6), "a picture no card shows waits for a later frame");
            for (int frame = 0; frame < CardPictures.Count && !painter.Cards.IsComplete; frame++) painter.Prepare(small);
            Assert.True(painter.Cards.IsComplete, "the other pictures are never painted");

            // The window grows: the new size, once settled, is painted over frames; each frame every card has a picture.
            DrawList large = Cards(CardW * 1.5f, CardH * 1.5f);
            int frames = 0;
            do
            {
                painter.Prepare(large);
                Assert.All(Enumerable.Range(0, CardPictures.Count), i => Assert.True(Painted(i), $"picture {i} at frame {frames}"));
            }
            while ((painter.Cards.Generations < 2 || !painter.Cards.IsComplete) && ++frames < 200);
            Assert.Equal(((int)(CardW * 1.5f), (int)(CardH * 1.5f)), painter.Cards.Size);
            Assert.True(painter.Cards.IsComplete, "the new size is never finished");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static bool IsWhite((byte R, byte G, byte B, byte A) p) => p.R > 240 && p.G > 240 && p.B > 240;
    private static bool IsYellowish((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 180 && p.B < 200;
    private static bool IsInk((byte R, byte G, byte B, byte A) p) => p.G < 120;

    // Rows with ink in the right part of the card's top band, where only the corner suit is.
    private static (int First, int Last) CornerSuitRows(PngImage png, int cardX)
    {
        int top = Height - (CardBottom + CardH);
        int first = -1, last = -1;
        for (int y = top + 4; y < top + (int)(CardH * 0.3f); y++)
        {
            bool ink = false;
            for (int x = cardX + (int)(CardW * 0.62f); x < cardX + (int)(CardW * 0.92f) && !ink; x++) ink = IsInk(png[x, y]);
            if (!ink) continue;
            if (first < 0) first = y;
            last = y;
        }
        return (first, last);
    }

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
