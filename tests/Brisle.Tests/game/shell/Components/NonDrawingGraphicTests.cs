/*
 * Checks that a NonDrawingGraphic adds nothing to the canvas's draw list yet still takes hits
 * ahead of an image beneath it. The stretched image is created first and the tap area second, so
 * the later sibling lies on top.
 */
using System.Numerics;
using Brisle.Platform.Engine;
using Brisle.Platform.UI;
using Brisle.UI.Components;

namespace Brisle.Tests.game.shell.Components;

public class NonDrawingGraphicTests
{
    [Fact]
    public void ItDrawsNothingButTakesTheTapOverWhatLiesBelow()
    {
        using var f = new ShellFixture();
        SceneObject o = f.Scene.CreateObject("canvas");
        var canvas = o.AddComponent<Canvas>();
        UiRect below = canvas.Rect.CreateChild("below");
        below.Stretch();
        var image = below.Owner.AddComponent<UiImage>();
        UiRect area = canvas.Rect.CreateChild("tap area");
        area.SizeDelta = new Vector2(200, 200);
        var invisible = area.Owner.AddComponent<NonDrawingGraphic>();

        var drawn = new CanvasDrawList();
        canvas.System.Emit(drawn);
        Assert.Single(drawn.Items);

        Vector2 centre = canvas.Rect.WorldBox.Center;
        Assert.Same(invisible, canvas.System.HitTest(centre));
        // The area reaches only 100 to each side of the centre, so a point 150 away falls through
        // to the image.
        Assert.Same(image, canvas.System.HitTest(centre + new Vector2(150, 0)));
    }
}
