/*
 * Checks how anchors, pivot, anchored position and size delta turn into offsets, sizes and screen
 * boxes. Each test builds its own UiFixture, hangs rectangles under Root and compares them with
 * numbers worked out by hand. Layout values are in canvas units, while WorldBox and Position are
 * in screen pixels with y growing upwards, so the canvas scale lies between the two.
 */
using System.Numerics;
using Brisle.Platform.UI;

namespace Brisle.Tests.Platform.UI;

public class UiRectTests
{
    /// <summary>
    /// The minimum offset is anchored - size * pivot, and the maximum is that plus the size. First
    /// row: 10 - 100 * 0.5 = -40 and 20 - 50 * 0.5 = -5, then -40 + 100 = 60 and -5 + 50 = 45.
    /// </summary>
    [Theory]
    // pivot, anchored, size delta -> offset min, offset max
    [InlineData(0.5f, 0.5f, 10f, 20f, 100f, 50f, -40f, -5f, 60f, 45f)]
    [InlineData(0f, 1f, 0f, 0f, 200f, 80f, 0f, -80f, 200f, 0f)]
    [InlineData(1f, 0f, -5f, 7f, 30f, 40f, -35f, 7f, -5f, 47f)]
    public void OffsetsFollowFromAnchoredPositionSizeDeltaAndPivot(float px, float py, float ax, float ay, float sx, float sy,
        float minX, float minY, float maxX, float maxY)
    {
        using var ui = new UiFixture();
        UiRect r = UiFixture.Child(ui.Root, "r", Vector2.Zero, Vector2.One, new(px, py), new(ax, ay), new(sx, sy));
        Assert.Equal(new Vector2(minX, minY), r.OffsetMin);
        Assert.Equal(new Vector2(maxX, maxY), r.OffsetMax);

        // Writing the offsets back moves the corners and keeps the relations.
        r.OffsetMin = new Vector2(3, 4);
        r.OffsetMax = new Vector2(-6, -8);
        Assert.Equal(new Vector2(3, 4), r.OffsetMin);
        Assert.Equal(new Vector2(-6, -8), r.OffsetMax);
        Assert.Equal(r.AnchoredPosition - r.SizeDelta * r.Pivot, r.OffsetMin);
        // The anchors span the whole parent, so the size is the parent's plus the difference of
        // the offsets: -6 - 3 = -9 and -8 - 4 = -12.
        Assert.Equal(new Vector2(1080 - 9, 1920 - 12), r.Size);
    }

    [Fact]
    public void RootCoversTheScreenDividedByTheScaleAndChildrenLandInScreenPixels()
    {
        using var ui = new UiFixture(1080, 1920, scale: 1.44f);
        Assert.Equal(750f, ui.Root.Width, 3);
        Assert.Equal(1920f / 1.44f, ui.Root.Height, 3);

        // A bottom bar 100 units tall, stretched across: 144 pixels at the bottom of the screen.
        UiRect bar = UiFixture.Child(ui.Root, "bar", Vector2.Zero, new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 100));
        Box world = bar.WorldBox;
        Assert.Equal(0f, world.X, 3);
        Assert.Equal(0f, world.Y, 3);
        Assert.Equal(1080f, world.Width, 3);
        Assert.Equal(144f, world.Height, 3);
        Assert.Equal(100f, bar.Top, 3);

        // A corner badge anchored top-right, inset 10 units.
        UiRect badge = UiFixture.Child(ui.Root, "badge", Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(50, 50));
        // The inset of 10 and the size of 50 put the near corner 60 units, or 86.4 pixels, from
        // the top right; 50 units make 72 pixels.
        Assert.Equal(new Box(1080 - 60 * 1.44f, 1920 - 60 * 1.44f, 72, 72), Round(badge.WorldBox));
    }

    [Fact]
    public void PivotChangeMovesTheRectangleAroundAFixedAnchoredPoint()
    {
        using var ui = new UiFixture(800, 1000);
        UiRect panel = UiFixture.Child(ui.Root, "panel", new(0.5f, 0), new(0.5f, 0), new(0.5f, 1), Vector2.Zero, new(400, 300));
        // With the pivot on its top edge and the anchor at the screen's bottom, the panel hangs
        // wholly below the screen, from -300 to 0.
        Assert.Equal(-300f, panel.WorldBox.Y, 3);
        panel.Pivot = new Vector2(0.5f, 0);
        Assert.Equal(0f, panel.WorldBox.Y, 3);
        panel.AnchoredY = 10;
        Assert.Equal(10f, panel.WorldBox.Y, 3);
    }

    [Fact]
    public void SetSizeKeepsAnchorsAndLocalScaleScalesChildren()
    {
        using var ui = new UiFixture(1000, 1000);
        UiRect r = UiFixture.Child(ui.Root, "r", new(0.25f, 0.5f), new(0.75f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        r.SetSize(Axis.Horizontal, 300);
        r.SetSize(Axis.Vertical, 120);
        Assert.Equal(new Vector2(0.25f, 0.5f), r.AnchorMin);
        Assert.Equal(new Vector2(300, 120), r.Size);
        // The anchors are (0.75 - 0.25) * 1000 = 500 apart, so a width of 300 needs a size delta
        // of 300 - 500 = -200.
        Assert.Equal(-200f, r.SizeDelta.X);

        r.LocalScale = new Vector2(0.5f, 0.5f);
        // Scaling works around the pivot at (500, 500): 300 x 120 becomes 150 x 60, which starts
        // at 500 - 75 = 425 and 500 - 30 = 470.
        Assert.Equal(new Box(425, 470, 150, 60), Round(r.WorldBox));
        UiRect inner = UiFixture.Child(r, "inner", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Assert.Equal(r.WorldBox, inner.WorldBox);

        // Zero scale (a hidden scoreboard) takes no hits.
        r.LocalScale = Vector2.Zero;
        // The point is the pivot itself, the one spot the collapsed rectangle still lies on.
        Assert.False(r.ContainsScreenPoint(new Vector2(500, 500)));
    }

    [Fact]
    public void SettingTheWorldPositionMovesTheAnchoredPosition()
    {
        using var ui = new UiFixture(1000, 2000, scale: 2f);
        UiRect r = UiFixture.Child(ui.Root, "r", new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(100, 50));
        Assert.Equal(new Vector2(500, 2000), r.Position);
        // Position is in pixels: 90 down at scale 2 is 45 units of anchored position.
        r.Position = r.Position - new Vector2(0, 90);
        Assert.Equal(new Vector2(0, -45), r.AnchoredPosition);
    }

    /// <summary>
    /// Box equality is exact, so float noise from the scaling is rounded off before comparing.
    /// </summary>
    private static Box Round(Box b) => new(MathF.Round(b.X, 2), MathF.Round(b.Y, 2), MathF.Round(b.Width, 2), MathF.Round(b.Height, 2));
}
