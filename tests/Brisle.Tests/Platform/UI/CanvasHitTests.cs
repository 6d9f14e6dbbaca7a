/*
 * Checks which graphic a screen point hits and how a press becomes a click. The first test adds
 * layers and then takes them away, so each assert depends on the state left by those before it.
 * The others place a 200 by 100 button in the middle of a 1000 by 1000 screen and reach it through
 * the UI system directly or through the scene's input.
 */
using System.Numerics;
using Brisle.Platform.Input;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Widgets;

namespace Brisle.Tests.Platform.UI;

public class CanvasHitTests
{
    /// <summary>
    /// Emits nothing, which shows that a hit depends on the graphic's rectangle and not on what it
    /// draws.
    /// </summary>
    private sealed class Invisible : Graphic
    {
        protected internal override void Emit(CanvasDrawList list, in DrawState state) { }
    }

    [Fact]
    public void TopmostGraphicWinsAcrossCanvasOrderAndNesting()
    {
        using var ui = new UiFixture(1000, 1000);
        // Anchors from zero to one with zero size stretch the rectangle over its whole parent.
        UiRect back = UiFixture.Child(ui.Root, "back", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var backImage = UiFixture.AddGraphic<UiImage>(back);

        // A nested canvas inside the first canvas, holding a small square in the middle.
        UiRect nestedRect = UiFixture.Child(ui.Root, "nested", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var nested = nestedRect.Owner.AddComponent<Canvas>();
        UiRect square = UiFixture.Child(nestedRect, "square", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        var squareImage = UiFixture.AddGraphic<UiImage>(square);

        // The square spans 450 to 550 on both axes, so (500, 500) is inside it and (100, 100)
        // reaches the image behind.
        Assert.Same(squareImage, ui.System.HitTest(new Vector2(500, 500)));
        Assert.Same(backImage, ui.System.HitTest(new Vector2(100, 100)));

        // A canvas with a higher order covers the left half with a graphic that draws nothing.
        Canvas popup = ui.NewCanvas("popup", order: 5);
        UiRect left = UiFixture.Child(popup.Rect, "left", Vector2.Zero, new(0.5f, 1), new(0, 0), Vector2.Zero, Vector2.Zero);
        var invisible = UiFixture.AddGraphic<Invisible>(left);
        Assert.Same(invisible, ui.System.HitTest(new Vector2(100, 100)));
        // The popup's graphic ends at x = 500, so 540 misses it but is still within the square.
        Assert.Same(squareImage, ui.System.HitTest(new Vector2(540, 500)));

        // Hidden or disabled layers drop out; a group that does not block lets hits through.
        nested.Enabled = false;
        Assert.Same(backImage, ui.System.HitTest(new Vector2(540, 500)));
        // Applies to the popup's whole content, so the point on the left half falls through to the
        // back image.
        popup.Owner.AddComponent<CanvasGroup>().BlocksHits = false;
        Assert.Same(backImage, ui.System.HitTest(new Vector2(100, 100)));
        back.Owner.SetActive(false);
        Assert.Null(ui.System.HitTest(new Vector2(100, 100)));
    }

    [Fact]
    public void TapReachesTheButtonOnlyWithoutADragAndWhileInteractable()
    {
        using var ui = new UiFixture(1000, 1000);
        UiRect r = UiFixture.Child(ui.Root, "button", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
        UiFixture.AddGraphic<UiImage>(r);
        var button = r.Owner.AddComponent<UiButton>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var at = new Vector2(500, 500);

        Assert.True(ui.System.PointerDown(at));
        Assert.True(ui.System.PointerUp(at));
        Assert.Equal(1, clicks);

        ui.System.PointerDown(at);
        // The release at x = 540 is still on the button, which reaches to 600; the click is lost
        // because 40 units of movement make it a drag.
        ui.System.PointerMove(at + new Vector2(40, 0));
        ui.System.PointerUp(at + new Vector2(40, 0));
        Assert.Equal(1, clicks);

        r.Owner.AddComponent<CanvasGroup>().Interactable = false;
        // A button that is not interactable still takes the press, so it does not pass to the
        // world, but no click follows.
        Assert.True(ui.System.PointerDown(at));
        ui.System.PointerUp(at);
        Assert.Equal(1, clicks);

        // Outside every graphic the press is the world's.
        Assert.False(ui.System.PointerDown(new Vector2(10, 10)));
    }

    [Fact]
    public void TouchesFromTheSceneInputReachCanvasesFirst()
    {
        using var ui = new UiFixture(1000, 1000);
        UiRect r = UiFixture.Child(ui.Root, "button", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
        UiFixture.AddGraphic<UiImage>(r);
        int clicks = 0;
        r.Owner.AddComponent<UiButton>().OnClick.AddListener(() => clicks++);
        InputSystem input = InputSystem.Of(ui.Scene);
        // Injected events are handled during Step, so press and release each get a frame of their
        // own.
        input.InjectPointer(PointerAction.Press, 500, 500);
        ui.Scene.Step(1f / 60f);
        input.InjectPointer(PointerAction.Release, 500, 500);
        ui.Scene.Step(1f / 60f);
        Assert.Equal(1, clicks);
    }
}
