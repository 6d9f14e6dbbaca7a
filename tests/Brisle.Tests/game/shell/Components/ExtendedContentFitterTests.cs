/*
 * Checks that ExtendedContentFitter sizes a panel from the preferred size of the LayoutSize on the
 * same object, holds it between a minimum and a maximum, and fits an axis at most once a frame.
 * Each test puts one panel on a canvas, configures the fitter, and steps frames so that the layout
 * pass runs before the size is read.
 */
using System.Numerics;
using Brisle.Platform.Engine;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Layout;
using Brisle.UI.Components;

namespace Brisle.Tests.game.shell.Components;

public class ExtendedContentFitterTests
{
    [Theory]
    // content height, min, max -> fitted height
    [InlineData(50f, 80f, 200f, 80f)]
    [InlineData(150f, 80f, 200f, 150f)]
    [InlineData(300f, 80f, 200f, 200f)]
    [InlineData(300f, 80f, 0f, 300f)]
    [InlineData(50f, 120f, 100f, 120f)]
    public void PreferredHeightIsKeptBetweenMinimumAndMaximum(float content, float min, float max, float expected)
    {
        using var f = new ShellFixture();
        SceneObject o = f.Scene.CreateObject("canvas");
        var canvas = o.AddComponent<Canvas>();
        UiRect r = canvas.Rect.CreateChild("panel");
        r.Owner.AddComponent<LayoutSize>().PreferredHeight = content;
        var fitter = r.Owner.AddComponent<ExtendedContentFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        fitter.MinHeight = min;
        fitter.MaxHeight = max;
        f.Scene.StepFrames(2);
        // A maximum of 0 means no upper limit, so 300 stays 300. When the limits cross, the
        // minimum wins: content 50 with minimum 120 and maximum 100 gives 120.
        Assert.Equal(expected, r.Height);
        Assert.Equal(new Vector2(100, expected), r.Size);
    }

    [Fact]
    public void EachAxisIsFittedAtMostOncePerFrameAndAnUnconstrainedAxisIsLeftAlone()
    {
        using var f = new ShellFixture();
        SceneObject o = f.Scene.CreateObject("canvas");
        var canvas = o.AddComponent<Canvas>();
        UiRect r = canvas.Rect.CreateChild("panel");
        var content = r.Owner.AddComponent<LayoutSize>();
        content.PreferredHeight = 150;
        content.PreferredWidth = 10;
        var fitter = r.Owner.AddComponent<ExtendedContentFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        // A minimum width has no effect while no horizontal fit is chosen, so neither 400 nor the
        // preferred 10 replaces the panel's width of 100.
        fitter.MinWidth = 400;
        f.Scene.StepFrames(2);
        Assert.Equal(new Vector2(100, 150), r.Size);

        // A second pass in the same frame is ignored; the next frame's layout takes the new content.
        content.PreferredHeight = 170;
        fitter.SetLayoutVertical();
        Assert.Equal(150f, r.Height);
        f.Scene.StepFrames(1);
        Assert.Equal(170f, r.Height);
    }
}
