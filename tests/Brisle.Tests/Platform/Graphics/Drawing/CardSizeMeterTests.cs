using Brisle.Platform.Graphics;
using Brisle.Platform.Graphics.Drawing;

namespace Brisle.Tests.Platform.Graphics.Drawing;

public class CardSizeMeterTests
{
    private static readonly SpriteAtlas Cards = CardPictures.CreateAtlas();
    private static readonly Sprite Button = new SpriteAtlas("ui", ["button"]).GetSprite("button")!;

    // A table of resting cards plus a few others (lifted, turning, a non-card picture).
    private static DrawList Frame(int resting, float width, float height, params (float W, float H)[] others)
    {
        var list = new DrawList();
        for (int i = 0; i < resting; i++) list.AddQuad(Cards.GetSprite("52")!, new ScreenRect(i * 3, 0, width, height), Color.White);
        foreach ((float w, float h) in others) list.AddQuad(Cards.GetSprite("7")!, new ScreenRect(0, 300, w, h), Color.White);
        list.AddQuad(Button, new ScreenRect(0, 0, 500, 900), Color.White);
        return list;
    }

    [Theory]
    [InlineData(0f, 0f, 54, 77)]        // only resting cards
    [InlineData(56.5f, 80.2f, 54, 77)]  // lifted cards are nearer the camera and larger
    [InlineData(3f, 77f, 54, 77)]       // cards halfway through a turn are narrow
    public void TheMostCommonCardSizeWinsOverMovingCards(float otherW, float otherH, int width, int height)
    {
        (float, float)[] others = otherW == 0 ? [] : [(otherW, otherH), (otherW, otherH), (otherW, otherH)];
        Assert.Equal((width, height), new CardSizeMeter().Measure(Frame(40, 53.6f, 76.4f, others)));
    }

    [Fact]
    public void AFrameWithoutCardsMeasuresNothing() =>
        Assert.Equal((0, 0), new CardSizeMeter().Measure(Frame(0, 0, 0)));

    [Fact]
    public void TheFirstFrameDrawsAndAMoveNeverRedraws()
    {
        var meter = new CardSizeMeter();
        Assert.True(meter.Update(Frame(40, 54, 77)));
        // A run of twelve cards dragged for a long time: still fewer than the resting ones.
        var dragging = Enumerable.Repeat((56f, 80f), 12).ToArray();
        for (int i = 0; i < 100; i++) Assert.False(meter.Update(Frame(40, 54, 77, dragging)));
        Assert.Equal((54, 77), meter.Current);
    }

    [Fact]
    public void ANewWindowSizeRedrawsOnceWhenItHasHeld()
    {
        var meter = new CardSizeMeter();
        meter.Update(Frame(40, 54, 77));
        // The window is being resized: a new size every frame, then it stops at 69 x 100 (with a pixel of jitter).
        var redraws = new List<int>();
        for (int f = 0; f < 40; f++)
        {
            float w = f < 15 ? 54 + f : 69 + f % 2, h = f < 15 ? 77 + 2 * f : 100;
            if (meter.Update(Frame(40, w, h))) redraws.Add(f);
        }
        Assert.Equal([15 + CardSizeMeter.SettleFrames - 1], redraws);
        Assert.InRange(meter.Current.Width, 69, 70);
        Assert.Equal(100, meter.Current.Height);
    }
}
