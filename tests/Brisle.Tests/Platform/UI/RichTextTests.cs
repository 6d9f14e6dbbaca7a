/*
 * Covers rich text from parsing to drawing: tags become a style on each character, links can be
 * found from a screen point, and lines are aligned and sized within their rectangle. The parser
 * tests work on plain strings, while the others read UiText.Layout from a UiFixture without
 * stepping the scene.
 */
using System.Numerics;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Text;

namespace Brisle.Tests.Platform.UI;

public class RichTextTests
{
    [Fact]
    public void TagsSetStylesAndUnknownMarkupStaysText()
    {
        // The visible characters are a to f at indexes 0 to 5, followed by "<x>", which is no
        // known tag and so is kept as text.
        RichTextParser.Result r = RichTextParser.Parse("a<b>b</b><u>c</u><size=50>d</size><size=50%>e</size><line-height=40%>f<x>", 20, rich: true);
        string visible = string.Concat(r.Chars.Select(c => c.Char));
        Assert.Equal("abcdef<x>", visible);
        Assert.True(r.Chars[1].Style.Bold);
        Assert.False(r.Chars[2].Style.Bold);
        Assert.True(r.Chars[2].Style.Underline);
        Assert.Equal(50f, r.Chars[3].Style.Size);
        // A percentage is taken of the base size: 50% of 20 is 10. After the closing tag the size
        // is 20 again.
        Assert.Equal(10f, r.Chars[4].Style.Size);
        Assert.Equal(40f, r.Chars[5].Style.LineHeightPercent);
        Assert.Equal(20f, r.Chars[6].Style.Size);
    }

    [Theory]
    [InlineData("123456")]
    [InlineData("</b><size=90>x")]
    [InlineData("<noparse></noparse><b>")]
    [InlineData("<link=evil>a</link> & <u>")]
    [InlineData("<<>>")]
    public void AnEscapedValueShowsAsItStandsAndLeavesTheMarkupAroundItWhole(string value)
    {
        // Bold is closed before the value and opened again after it, so a value that was read as
        // markup would change its own style or that of the final "!".
        RichTextParser.Result r = RichTextParser.Parse("<b>PIN:</b> " + RichTextParser.Escape(value) + "<b>!</b>", 20, rich: true);
        Assert.Equal("PIN: " + value + "!", string.Concat(r.Chars.Select(c => c.Char)));
        // Skips the five characters of "PIN: ". A link of -1 means that the character belongs to
        // none.
        Assert.All(r.Chars.Skip(5).Take(value.Length), c => Assert.Equal((false, false, 20f, -1), (c.Style.Bold, c.Style.Underline, c.Style.Size, c.Style.Link)));
        Assert.True(r.Chars[^1].Style.Bold);
        Assert.Empty(r.LinkIds);
    }

    [Fact]
    public void LinkHitTestAnswersTheLinkIndexUnderTheScreenPoint()
    {
        using var ui = new UiFixture(1000, 1000, scale: 2f);
        UiRect r = UiFixture.Child(ui.Root, "legal", new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(400, 200));
        var text = r.Owner.AddComponent<UiText>();
        text.FontSize = 20;
        text.Text = "Read our <link=\"tos\"><u>Terms</u></link> and <link=\"pp\"><u>Privacy</u></link> now";

        TextRun tos = text.Layout.Lines[0].Runs.Single(run => run.Style.Link == 0);
        // Searched over all lines, because the second link may wrap within the width of 400.
        TextRun pp = text.Layout.Lines.SelectMany(l => l.Runs).Single(run => run.Style.Link == 1);
        // Local y grows upwards, so 5 above the baseline lies within the letters.
        float lineMid = text.Layout.Lines[0].Baseline + 5;
        Vector2 Screen(float x, float y) => r.LocalToWorld(new Vector2(x, y));

        Assert.Equal(0, text.FindLinkAt(Screen(tos.X + tos.Width / 2, lineMid)));
        Assert.Equal(1, text.FindLinkAt(Screen(pp.X + pp.Width / 2, text.Layout.Lines.First(l => l.Runs.Contains(pp)).Baseline + 5)));
        Assert.Equal(-1, text.FindLinkAt(Screen(2, lineMid)));
        // Still inside the rectangle, which is 200 high, but below the link's line.
        Assert.Equal(-1, text.FindLinkAt(Screen(tos.X + 2, -150)));
        Assert.Equal("pp", text.LinkId(1));
    }

    [Theory]
    [InlineData(HorizontalAlign.Left, 0f)]
    [InlineData(HorizontalAlign.Center, 0.5f)]
    [InlineData(HorizontalAlign.Right, 1f)]
    public void AlignmentShiftsLinesByTheFreeWidth(HorizontalAlign align, float share)
    {
        using var ui = new UiFixture();
        UiRect r = UiFixture.Child(ui.Root, "t", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 1), Vector2.Zero, new(500, 100));
        var text = r.Owner.AddComponent<UiText>();
        text.Text = "Hello";
        text.HorizontalAlign = align;
        TextLine line = text.Layout.Lines[0];
        Assert.Equal((500 - line.Width) * share, line.CaretX[0], 2);
    }

    [Fact]
    public void AutoFitPicksTheLargestSizeThatFitsAndTextIsEmittedAtPixelSize()
    {
        using var ui = new UiFixture(1000, 1000, scale: 1.5f);
        UiRect r = UiFixture.Child(ui.Root, "t", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300, 40));
        var text = r.Owner.AddComponent<UiText>();
        text.Text = "A fairly long sentence here";
        // Without wrapping, the whole sentence has to fit in a width of 300, which forces a
        // smaller size.
        text.Wrap = false;
        text.FontSize = 30;
        text.AutoFit = true;
        text.AutoFitMin = 8;
        text.AutoFitMax = 60;
        float fitted = text.ShownFontSize;
        Assert.InRange(text.Layout.Width, 0, 300.01f);
        // Strictly between the minimum of 8 and the FontSize of 30, so the size comes from fitting
        // and not from either setting.
        Assert.True(fitted > 8 && fitted < 30, $"fitted {fitted}");

        var list = new CanvasDrawList();
        ui.System.Emit(list);
        CanvasDrawItem item = list.Items.Single(i => i.Kind == CanvasDrawKind.Text);
        // The canvas scale of 1.5 is applied on emission: a fitted size of 20 would be drawn at 30
        // pixels.
        Assert.Equal(fitted * 1.5f, item.PixelSize, 2);
    }
}
