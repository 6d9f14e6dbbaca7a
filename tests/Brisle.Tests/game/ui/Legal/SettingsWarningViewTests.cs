/*
 * Tests the warning badge on the settings button, which tells of an optional terms or privacy
 * version the player has not yet met in the settings. Run plays one start of the game over a
 * preferences folder; calling it again with the same folder acts as a restart, since the
 * acknowledged versions stay on disk. Opening the settings clears this badge for both documents,
 * while the legal row's badge has its own stored versions and waits for each document to be
 * tapped.
 */
using System.Numerics;
using Brisle.Platform.UI;
using Brisle.Tests.game.operations;
using Brisle.UI;
using Brisle.UI.Settings;
using Keys = Brisle.Utilities.TessarinePreferenceKeys;

namespace Brisle.Tests.game.ui.Legal;

public class SettingsWarningViewTests
{
    /// <summary>What one start shows: the settings button's badge after the answer, after opening the settings, and the legal row's badge.</summary>
    private sealed record Start(bool BadgeOnAnswer, bool BadgeAfterOpening, bool LegalRowBadge);

    /// <summary>
    /// Starts the game, announces the two versions, opens the settings and, if asked, taps the
    /// terms row. The result leaves the lambda through a captured variable, so OwnThread.Run has to
    /// finish before it returns; the record's value equality lets tests compare whole outcomes.
    /// </summary>
    private static Start Run(string folder, int tos, int pp, bool openLegalTerms = false)
    {
        Start? result = null;
        OwnThread.Run(() =>
        {
            using var s = new LegalStart(folder);
            SettingsWarningView badge = s.F.Scene.FindComponents<SettingsWarningView>().Single();
            // No badge before the answer, even in a folder where an earlier start showed one.
            Assert.False(badge.BadgeShown);
            s.OptionalUpdate(tos, pp);
            bool onAnswer = badge.BadgeShown;
            Assert.Equal(onAnswer, badge._accessoryView!.ActiveSelf);
            s.F.Screens.Actions.OpenSettings();
            s.F.Settle();
            s.F.Screens.SettingsList.List!.ScrollView!.VerticalNormalizedPosition = 0f;
            s.F.Frame();
            if (openLegalTerms)
            {
                s.OpenLegal()._tosButton!.Click();
                s.F.Seconds(0.3f);
            }
            // The flag and the accessory object are joined with "or", so an expected false means
            // that both are off.
            result = new Start(onAnswer, badge.BadgeShown || badge._accessoryView.ActiveSelf, LegalPopupTests.LegalRow(s).BadgeShown);
        });
        return result!;
    }

    [Fact]
    public void TheSettingsBadgeGoesAtTheFirstOpeningAndStaysOffAcrossRestartsUntilTheVersionRises()
    {
        // A fresh name per run keeps stored versions from an earlier run out of the test.
        string folder = Path.Combine(Path.GetTempPath(), "brisle-badges-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Versions 4 and 5 meet an empty store, so the badge shows and goes at the opening.
            // Tapping the terms leaves privacy 5 unseen, so the legal row keeps its badge.
            Assert.Equal(new Start(true, false, true), Run(folder, 4, 5, openLegalTerms: true));
            // The settings were opened for 4 and 5; the legal menu has seen the terms only.
            Assert.Equal(new Start(false, false, true), Run(folder, 4, 5));
            // The privacy version alone rises from 5 to 6, which is enough to bring the badge
            // back.
            Assert.Equal(new Start(true, false, true), Run(folder, 4, 6));
        }
        finally
        {
            // A file still in use must not fail the test or hide its real result; other kinds of
            // exception still come through.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void AVersionAlreadyOpenedInTheSettingsShowsNoBadgeAndAnOpeningWithoutABadgeStoresNothing()
    {
        OwnThread.Run(() =>
        {
            using var s = new LegalStart(beforeBuild: f =>
            {
                f.Host.Preferences.SetInt(Keys.TosPpOptionalSettingsTosClicked, 4);
                f.Host.Preferences.SetInt(Keys.TosPpOptionalSettingsPpClicked, 2);
            });
            SettingsWarningView badge = s.F.Scene.FindComponents<SettingsWarningView>().Single();
            s.F.Screens.Actions.OpenSettings();
            // With no update announced, opening the settings must leave 4 and 2 as they are and
            // not overwrite them with zeros.
            Assert.Equal((4, 2), (s.Stored(Keys.TosPpOptionalSettingsTosClicked), s.Stored(Keys.TosPpOptionalSettingsPpClicked)));
            s.F.Screens.Actions.CloseSettings();
            // Terms 3 is below the stored 4 and privacy 2 equals the stored 2: only a higher
            // version raises the badge.
            s.OptionalUpdate(3, 2);
            Assert.False(badge.BadgeShown);
        });
    }

    [Fact]
    public void TheBadgesPositionIsItsPivotOnTheScreenAsALocalPointOfTheGivenRectangle()
    {
        OwnThread.Run(() =>
        {
            using var s = new LegalStart();
            SettingsWarningView view = s.F.Scene.FindComponents<SettingsWarningView>().Single();
            UiRect badge = view._accessoryView!.GetComponent<UiRect>()!;
            UiRect button = view.GetComponent<UiRect>()!;
            // The badge hangs from its top-left corner: that corner is its position, not its centre.
            Assert.Equal(new Vector2(0, 1), badge.Pivot);
            Box box = badge.WorldBox;
            // With pivot (0, 1) the pivot point is the box's left edge and its greatest Y.
            Vector2 corner = new(box.XMin, box.YMax);

            // Measured against itself the badge gives zero; measured against the button it gives
            // the corner in the button's local space.
            Assert.Equal(Vector2.Zero, Round(view.GetRelativeAnchoredPosition(badge)));
            Assert.Equal(Round(button.WorldToLocal(corner)), Round(view.GetRelativeAnchoredPosition(button)));
        });
    }

    /// <summary>
    /// Three decimals absorb the float error of the conversions between world and local space.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}
