/*
 * Tests the notice in the new-game menu that names the terms and the privacy policy as links.
 * PointOver searches the drawn text for a link and Tap sends a real press and release there, so
 * the whole path from pointer to opened page is covered. Starting a new game accepts the terms,
 * after which the notice no longer shows.
 */
using System.Numerics;
using Brisle.Operations;
using Brisle.Platform.Input;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Text;
using Brisle.Tests.game.operations;
using Brisle.UI;

namespace Brisle.Tests.game.ui.Legal;

public class TosPpInfoPanelTests
{
    /// <summary>A screen point over the link, found along the text's lines; null when the link is not drawn.</summary>
    internal static Vector2? PointOver(UiText text, int link)
    {
        Box box = text.Rect.WorldBox;
        // Scans in steps of 2 by 4 and returns a point slightly inside the first hit, away from
        // the link's edge: a hit at (41, 11) gives (45, 12).
        for (float y = box.YMin + 1; y < box.YMax; y += 2)
            for (float x = box.XMin + 1; x < box.XMax; x += 4)
                if (text.FindLinkAt(new Vector2(x, y)) == link) return new Vector2(x + 4, y + 1);
        return null;
    }

    /// <summary>
    /// Press and release each get a frame of their own, so that the input system handles them as
    /// two separate events.
    /// </summary>
    private static void Tap(ScreensFixture f, Vector2 p)
    {
        InputSystem input = InputSystem.Of(f.Scene);
        input.InjectPointer(PointerAction.Press, p.X, p.Y);
        f.Frame();
        input.InjectPointer(PointerAction.Release, p.X, p.Y);
        f.Frame();
    }

    [Fact]
    public void TheMenuShowsTheNoticeUntilAcceptedAndATapOnEachLinkOpensItsPage()
    {
        OwnThread.Run(() =>
        {
            using var s = new LegalStart();
            NewGameMenu menu = s.F.Screens.Menu;
            menu.Open();
            s.F.Settle();
            TosPpInfoPanel notice = menu.InfoPanel!;
            Assert.True(notice.Owner.ActiveInHierarchy);
            UiText text = notice._legalText!;
            Assert.Equal("By playing you accept our Terms of Service and Privacy Policy.", RichTextParser.StripTags(text.Text));
            Assert.Equal(("tos", "pp"), (text.LinkId(TosPpInfoPanel.TosLinkIndex), text.LinkId(TosPpInfoPanel.PpLinkIndex)));

            // The links are tapped in reverse order, so swapped indexes would show in the list of
            // opened pages.
            Tap(s.F, PointOver(text, TosPpInfoPanel.PpLinkIndex)!.Value);
            Tap(s.F, PointOver(text, TosPpInfoPanel.TosLinkIndex)!.Value);
            // A tap near the text's corner, off both links, must open nothing: the list below
            // still holds two pages.
            Tap(s.F, new Vector2(text.Rect.WorldBox.XMin + 2, text.Rect.WorldBox.YMin + 2));
            Assert.Equal(new[] { TosPpManager.PrivacyPolicyUrl, TosPpManager.TermsOfServiceUrl }, s.Opened);
            Assert.True(menu.IsOpen);

            s.F.Screens.MenuNewGameButton.Click();
            s.F.Settle();
            Assert.True(s.TosPp.AcceptedTosPp);
            menu.Open();
            s.F.Settle();
            Assert.False(notice.Owner.ActiveInHierarchy);
        });
    }
}
