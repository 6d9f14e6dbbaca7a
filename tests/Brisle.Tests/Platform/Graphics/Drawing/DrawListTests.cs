/*
 * Checks how a draw list records and sorts commands. Layer, Order and the clip stack are state on
 * the list that is stamped on each command as it is added, so the tests set them first and then
 * add. Commands keeps the order of adding, while Sorted gives the order for drawing.
 */
using System.Numerics;
using Brisle.Platform.Graphics;
using Brisle.Platform.Graphics.Drawing;

namespace Brisle.Tests.Platform.Graphics.Drawing;

public class DrawListTests
{
    private static readonly Sprite Picture = new SpriteAtlas("cards", ["0"]).GetSprite("0")!;

    [Fact]
    public void SortedIsLayerThenOrderThenOrderOfAdding()
    {
        var list = new DrawList();
        (DrawLayer layer, int order, string name)[] adds =
        [
            (DrawLayer.Overlay, -5, "banner"),
            (DrawLayer.Screen, 2, "toolbar"),
            (DrawLayer.World, 1000, "dragged"),
            (DrawLayer.World, 3, "first 3"),
            (DrawLayer.Screen, 0, "canvas"),
            (DrawLayer.World, 3, "second 3"),
            (DrawLayer.World, -1, "table"),
        ];
        // The adds are shuffled so that each rule shows: the banner's order of -5 still comes last
        // because its layer decides first, and 1000 does not lift the dragged card above the
        // screen layer.
        foreach ((DrawLayer layer, int order, string name) in adds)
        {
            list.Layer = layer;
            list.Order = order;
            list.AddText(name, 0, 0, 10, Color.White);
        }

        // The two entries with order 3 must keep their order of adding, which takes a stable sort.
        Assert.Equal(["table", "first 3", "second 3", "dragged", "canvas", "toolbar", "banner"], list.Sorted().Select(c => c.Text));
        // Sorting must not reorder the recorded commands.
        Assert.Equal("banner", list.Commands[0].Text);
    }

    [Fact]
    public void ClipsNestByIntersectionAndEnd()
    {
        var list = new DrawList();
        list.AddRect(new ScreenRect(0, 0, 5, 5), Color.Black);
        list.PushClip(new ScreenRect(0, 0, 100, 100));
        // This clip reaches to (150, 180), but the outer one ends at 100, so what remains is 50
        // wide and 20 high.
        list.PushClip(new ScreenRect(50, 80, 100, 100));
        list.AddQuad(Picture, new ScreenRect(60, 90, 10, 10), Color.White);
        list.PopClip();
        // Drawn after the inner clip has ended, so it must carry the outer one again.
        list.AddRect(new ScreenRect(1, 1, 2, 2), Color.White, 4);
        list.PopClip();
        list.AddRect(new ScreenRect(1, 1, 2, 2), Color.White);

        IReadOnlyList<DrawCommand> c = list.Commands;
        Assert.False(c[0].HasClip);
        Assert.Equal(new ScreenRect(50, 80, 50, 20), c[1].Clip);
        Assert.Equal(new ScreenRect(0, 0, 100, 100), c[2].Clip);
        Assert.Equal(4, c[2].CornerRadius);
        Assert.False(c[3].HasClip);
        // Both clips are already popped, so one more pop has nothing to end and must throw.
        Assert.Throws<InvalidOperationException>(list.PopClip);
    }

    [Fact]
    public void AQuadKeepsItsCornersAndBounds()
    {
        var list = new DrawList();
        // A card half turned: narrower, corners in texture order.
        list.AddQuad(Picture, new Vector2(10, 0), new Vector2(4, 1), new Vector2(4, 21), new Vector2(10, 20), Color.White);
        DrawCommand q = Assert.Single(list.Commands);
        Assert.Equal(DrawKind.Quad, q.Kind);
        Assert.Equal(new Vector2(4, 1), q.BottomRight);
        // Bounds enclose all four corners: x runs from 4 to 10 and y from 0 to 21, even though the
        // corners run right to left.
        Assert.Equal(new ScreenRect(4, 0, 6, 21), q.Bounds);
    }

    [Fact]
    public void TextCarriesItsMeasuredBox()
    {
        var measurer = new TextMeasurer(FontMetrics.Approximate(false), FontMetrics.Approximate(true));
        var list = new DrawList(measurer);
        ScreenRect box = list.AddText("Undo", 10, 20, 30, Color.White);
        // The box starts at the given point and takes its size from the measurer passed to the
        // list, so the same measurer must supply the expected numbers.
        Assert.Equal(new ScreenRect(10, 20, measurer.Measure("Undo", 30), measurer.LineHeight(30)), box);
        Assert.Equal(box, list.Commands[0].Bounds);
        list.Clear();
        Assert.Empty(list.Sorted());
        Assert.Equal(DrawLayer.World, list.Layer);
    }
}
