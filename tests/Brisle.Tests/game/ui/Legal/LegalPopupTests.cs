/*
 * Drives the legal menu through a LegalStart, always inside OwnThread.Run. A test first puts a
 * CCPA status or an old acknowledgement in the preferences, or broadcasts an experiments answer,
 * then opens the menu and reads its texts, badges, log lines and stored versions. OpenLegal
 * already steps past the fade-in, but after a tap or a close the test must step frames itself
 * before the menu is destroyed and a link lands in Opened. LegalRow also serves the settings badge
 * tests.
 */
using Brisle.UI.SceneSetup;
using System.Text.Json.Nodes;
using Brisle.Operations;
using Brisle.Platform.UI;
using Brisle.Tests.game.operations;
using Brisle.UI.Settings;
using Brisle.Utilities;
using Keys = Brisle.Utilities.TessarinePreferenceKeys;

namespace Brisle.Tests.game.ui.Legal;

public class LegalPopupTests
{
    /// <summary>
    /// The three arguments are the stored status, whether the row shows, and its text. Opting out
    /// is the one status that turns the text into the offer to allow the sale again.
    /// </summary>
    [Theory]
    [InlineData(CCPAStatus.CCPANone, false, "Do Not Sell My Personal Information")]
    [InlineData(CCPAStatus.CCPAInCaNoStatus, true, "Do Not Sell My Personal Information")]
    [InlineData(CCPAStatus.CCPAOptedIn, true, "Do Not Sell My Personal Information")]
    [InlineData(CCPAStatus.CCPAOptedOut, true, "Allow the Sale of My Personal Information")]
    public void TheCcpaRowFollowsTheStoredStatusAndWritesItsThreeConsoleLines(CCPAStatus status, bool visible, string text)
    {
        OwnThread.Run(() =>
        {
            using var s = new LegalStart(beforeBuild: f => f.Host.Preferences.SetInt(CCPAHelper.ccpaKey, (int)status));
            LegalPopup popup = s.OpenLegal();

            Assert.Equal(("Legal", "Terms of Service", "Privacy Policy", "Personal Data Request"),
                (popup._titleText!.Text, popup._tosText!.Text, popup._ppText!.Text, popup._pdrText!.Text));
            // The text is checked for the hidden row too: with CCPANone the expected pair is false
            // and the "Do Not Sell" text.
            Assert.Equal((visible, text), (popup.CcpaRowShown, popup._ccpaText!.Text));
            // The filter keeps the log's order, so exactly these three lines must come, status
            // first and text last. A second opening or a repeated refresh would add lines and fail
            // the test.
            Assert.Equal(new[] { "legal ccpa status: " + status, "legal ccpa visible: " + visible, "legal ccpa text: " + text },
                s.F.Log.Where(l => l.StartsWith("legal ccpa ", StringComparison.Ordinal)));
        });
    }

    [Fact]
    public void AnAnswerThatChangesTheCcpaStatusUpdatesAnOpenMenuAndAClosedOneListensNoMore()
    {
        OwnThread.Run(() =>
        {
            using var s = new LegalStart();
            // Counted before the menu opens, so that listeners the running game already has on
            // this message do not disturb the check; only the difference of one matters.
            int before = Listeners(TessarineMessengerEvents.CCPAStatusChanged);
            LegalPopup popup = s.OpenLegal();
            Assert.False(popup.CcpaRowShown);
            Assert.Equal(before + 1, Listeners(TessarineMessengerEvents.CCPAStatusChanged));
            float withoutRow = popup._panel!.SizeDelta.Y;

            // No frame is stepped between the save and the checks, so the open menu has to update
            // inside this call, through the message it listens to.
            KelManager.MainManager!.CcpaHelper.Save(CCPAHelper.CcpaOptedOut);
            Assert.Equal((true, "Allow the Sale of My Personal Information"), (popup.CcpaRowShown, popup._ccpaText!.Text));
            // The panel grows by the row it shows, and a hidden row left no gap before.
            Assert.Equal(withoutRow + LegalPopupsBuilder.RowHeight, popup._panel.SizeDelta.Y);

            popup.handler!.OnClose();
            s.F.Seconds(0.3f);
            Assert.True(popup.IsDestroyed);
            // Back to the first count: a listener left behind would keep calling into a destroyed
            // menu.
            Assert.Equal(before, Listeners(TessarineMessengerEvents.CCPAStatusChanged));
        });
    }

    /// <summary>
    /// With no optional update announced there is no version to acknowledge, so a tap on the terms
    /// row writes 0.
    /// </summary>
    [Fact]
    public void WithoutAnActiveOptionalUpdateThereAreNoBadgesAndTheTermsRowStoresZeroThenOpensThePageOnceFaded()
    {
        OwnThread.Run(() =>
        {
            // The old value 3 makes the later zero prove a write, because Stored also returns 0
            // for a key that is missing.
            using var s = new LegalStart(beforeBuild: f => f.Host.Preferences.SetInt(Keys.TosPpOptionalTosClicked, 3));
            List<string> heard = s.F.Hear(TessarineMessengerEvents.TosPpOptionalTosClicked);
            LegalPopup popup = s.OpenLegal();
            Assert.False(popup.TosBadgeShown || popup.PpBadgeShown);

            popup._tosButton!.Click();
            popup._ppButton!.Click();
            Assert.Equal(0, s.Stored(Keys.TosPpOptionalTosClicked));
            Assert.Equal(0, s.Stored(Keys.TosPpOptionalPpClicked));
            Assert.Equal(new[] { TessarineMessengerEvents.TosPpOptionalTosClicked }, heard);
            // The tap stores its value and broadcasts at once, but the page opens only after the
            // fade.
            Assert.Empty(s.Opened);

            s.F.Seconds(0.25f);
            Assert.True(popup.IsDestroyed);
            // The second tap came during the fade: only the first row acts.
            Assert.Equal(new[] { TosPpManager.TermsOfServiceUrl }, s.Opened);
        });
    }

    /// <summary>
    /// Follows terms version 4 and privacy version 5 through three openings of the menu. A row's
    /// badge compares its own document's version with the stored one, while the badge on the
    /// settings' legal row stands for both.
    /// </summary>
    [Fact]
    public void EachDocumentsBadgeStaysUntilItsOwnRowIsTappedAndTheLegalRowBadgeUntilBoth()
    {
        OwnThread.Run(() =>
        {
            using var s = new LegalStart();
            s.OptionalUpdate(4, 5);
            s.F.Screens.Actions.OpenSettings();
            s.F.Settle();
            // The list is scrolled and given a frame before LegalRow searches the scene for the
            // legal cell.
            s.F.Screens.SettingsList.List!.ScrollView!.VerticalNormalizedPosition = 0f;
            s.F.Frame();
            ActionCellView legalRow = LegalRow(s);
            Assert.True(legalRow.BadgeShown);

            LegalPopup popup = s.OpenLegal();
            Assert.Equal((true, true), (popup.TosBadgeShown, popup.PpBadgeShown));
            popup._tosButton!.Click();
            // Saved at the tap: a crash during the fade keeps the acknowledgement.
            Assert.Equal(4, JsonNode.Parse(File.ReadAllText(s.F.Host.Preferences.Path))![Keys.TosPpOptionalTosClicked]!["int"]!.GetValue<int>());
            s.F.Seconds(0.3f);
            // Only the terms version was written. The privacy version 5 is still above its stored
            // 0, so the legal row keeps its badge.
            Assert.Equal((4, 0), (s.Stored(Keys.TosPpOptionalTosClicked), s.Stored(Keys.TosPpOptionalPpClicked)));
            Assert.True(legalRow.BadgeShown);

            popup = s.OpenLegal();
            Assert.Equal((false, true), (popup.TosBadgeShown, popup.PpBadgeShown));
            popup._ppButton!.Click();
            // Checked without stepping a frame: the second acknowledgement clears the legal row's
            // badge inside the click, before the fade ends.
            Assert.False(legalRow.BadgeShown);
            s.F.Seconds(0.3f);
            Assert.Equal(new[] { TosPpManager.TermsOfServiceUrl, TosPpManager.PrivacyPolicyUrl }, s.Opened);

            popup = s.OpenLegal();
            Assert.Equal((false, false), (popup.TosBadgeShown, popup.PpBadgeShown));
        });
    }

    /// <summary>
    /// Needs the settings open and scrolled to the legal row. Single throws when no cell or more
    /// than one matches, so a caller gets the one live cell.
    /// </summary>
    internal static ActionCellView LegalRow(LegalStart s) =>
        s.F.Scene.FindComponents<ActionCellView>().Single(c => c.Item?.ItemType == SettingItemType.Legal && c.Item.CellType == CellType.Action);

    /// <summary>
    /// All listeners of a message hang on one multicast delegate, so its invocation list gives
    /// their count. A message without an entry, or with a null one, counts as 0.
    /// </summary>
    private static int Listeners(string message) =>
        TessarineMessenger.eventTable.TryGetValue(message, out Delegate? d) && d != null ? d.GetInvocationList().Length : 0;
}
