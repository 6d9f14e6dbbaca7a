/*
 * Checks that ContentSizeFitter resizes a rectangle during a scene step, first from fixed
 * LayoutSize values and then from the measured size of a text. Each axis follows its own mode, and
 * an unconstrained axis keeps the size it was given.
 */
using System.Numerics;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Layout;

namespace Brisle.Tests.Platform.UI;

public class ContentSizeFitterTests
{
    [Theory]
    [InlineData(FitMode.Unconstrained, FitMode.Unconstrained, 50f, 40f)]
    [InlineData(FitMode.MinSize, FitMode.Unconstrained, 120f, 40f)]
    [InlineData(FitMode.PreferredSize, FitMode.MinSize, 300f, 60f)]
    [InlineData(FitMode.Unconstrained, FitMode.PreferredSize, 50f, 90f)]
    public void EachAxisFollowsItsMode(FitMode horizontal, FitMode vertical, float width, float height)
    {
        using var ui = new UiFixture();
        UiRect r = UiFixture.Child(ui.Root, "r", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(50, 40));
        // Minimum, preferred and starting sizes all differ, so the result tells which one was
        // used: PreferredSize with MinSize gives 300 by 60.
        var sizes = r.Owner.AddComponent<LayoutSize>();
        sizes.MinWidth = 120;
        sizes.MinHeight = 60;
        sizes.PreferredWidth = 300;
        sizes.PreferredHeight = 90;
        var fitter = r.Owner.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = horizontal;
        fitter.VerticalFit = vertical;
        ui.Scene.Step(1f / 60f);
        Assert.Equal(new Vector2(width, height), r.Size);
    }

    [Fact]
    public void PreferredSizeOfTextIsItsOneLineWidthAndItsWrappedHeight()
    {
        using var ui = new UiFixture();
        UiRect r = UiFixture.Child(ui.Root, "t", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 1f), Vector2.Zero, new(200, 10));
        var text = r.Owner.AddComponent<UiText>();
        text.FontSize = 20;
        text.Text = "one two three four five six seven";
        var fitter = r.Owner.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        ui.Scene.Step(1f / 60f);
        // The text must wrap within the width of 200, or the height check would only prove the
        // one-line case.
        int lines = text.Layout.Lines.Count;
        Assert.True(lines >= 2, $"expected wrapping, got {lines} line(s)");
        Assert.Equal(text.Layout.Height, r.Height, 3);
        // The preferred width is measured without wrapping, so it exceeds the 200 that the lines
        // were broken to.
        Assert.True(text.PreferredSize!.Value.X > 200);
    }
}
