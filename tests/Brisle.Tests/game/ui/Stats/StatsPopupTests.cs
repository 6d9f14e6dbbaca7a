/*
 * Checks the statistics popup and the confirmation dialog it uses for a reset. Seed gives each
 * suit count different figures in the shared StatsKeeper, the popup is opened through the screen
 * actions, and Shown reads its text fields in order for comparison. Seeding comes before opening,
 * so the first display already has the figures. The reset tests then follow control from the popup
 * to the dialog and back.
 */
using Brisle.Board.Engine;
using Brisle.UI;

namespace Brisle.Tests.game.ui.Stats;

public class StatsPopupTests
{
    /// <summary>
    /// Each suit count gets its own mark, so a mix-up shows: 3 wins for one suit, 7 wins and a best
    /// time for two, 9 games played for four. The play time is recorded under one suit only.
    /// </summary>
    private static void Seed(ScreensFixture f)
    {
        StatsKeeper keeper = StatsKeeper.Instance;
        keeper.GetGameStats(SuitCount.One).gamesWon = 3;
        keeper.GetGameStats(SuitCount.Two).gamesWon = 7;
        keeper.GetGameStats(SuitCount.Two).bestTime = 65;
        keeper.GetGameStats(SuitCount.Four).gamesPlayed = 9;
        keeper.RecordPlayTime(3725, SuitCount.One);
    }

    private static string[] Shown(StatsPopup popup) => popup._stats.Select(t => t!.Text).ToArray();

    [Fact]
    public void EachSegmentShowsItsSuitCountAndTheTotalTimeOfAll()
    {
        using var f = new ScreensFixture();
        Seed(f);
        f.Screens.Actions.ShowStats();
        f.Frame();
        StatsPopup popup = f.Screens.Stats;
        // The last field is the total play time: 3725 seconds is 1 hour, 2 minutes and 5 seconds.
        Assert.Equal(new[] { "3", "0", "0", "0", "0:00", "0", "0", "1:02:05" }, Shown(popup));

        f.Screens.StatsSegment.MiddleButton!.Click();
        // The best time of 65 seconds reads 1:05. The total stays at 1:02:05 though all of it was
        // played with one suit, because it does not depend on the segment.
        Assert.Equal(new[] { "7", "0", "0", "0", "1:05", "0", "0", "1:02:05" }, Shown(popup));
        // The chosen segment cannot be clicked again until another is chosen.
        Assert.False(f.Screens.StatsSegment.MiddleButton.Interactable);
        Assert.Equal(Brisle.UI.Stats.StatsSegment.BackgroundColor, f.Screens.StatsSegment.MiddleText!.Color);

        // Closed and opened again, the popup keeps the chosen suit count.
        popup.Close();
        f.Screens.Actions.ShowStats();
        Assert.Equal(SuitCount.Two, popup.SelectedSuitCount);
        Assert.Equal("7", Shown(popup)[0]);
    }

    [Fact]
    public void DecliningTheResetChangesNothingAcceptingClearsEverySuitCount()
    {
        using var f = new ScreensFixture();
        Seed(f);
        f.Screens.Actions.ShowStats();
        f.Screens.StatsSegment.MiddleButton!.Click();
        StatsPopup popup = f.Screens.Stats;
        DialogBox dialog = f.Screens.Dialog;

        popup.OnReset();
        // The popup hides its content while the dialog asks, and either answer must bring it back.
        Assert.False(popup._basePopUpObject!.ActiveSelf);
        Assert.True(dialog.Owner.ActiveSelf);
        dialog.DeclineButton!.Click();
        Assert.False(dialog.Owner.ActiveSelf);
        Assert.True(popup._basePopUpObject.ActiveSelf);
        Assert.Equal(7, StatsKeeper.Instance.GamesWon(SuitCount.Two));

        popup.OnReset();
        dialog.AcceptButton!.Click();
        Assert.True(popup._basePopUpObject.ActiveSelf);
        // Covers the suit counts not on display as well; the 9 games seeded for four suits would
        // show up in this sum.
        foreach (SuitCount s in new[] { SuitCount.One, SuitCount.Two, SuitCount.Four })
            Assert.Equal(0, StatsKeeper.Instance.GetGameStats(s).gamesWon + StatsKeeper.Instance.GetGameStats(s).gamesPlayed);
        // The open popup is redrawn by the reset itself, without being closed and opened again.
        Assert.Equal(new[] { "0", "0", "0", "0", "0:00", "0", "0", "0:00:00" }, Shown(popup));
    }

    [Fact]
    public void ADialogWithoutADeclineActionShowsOnlyAccept()
    {
        using var f = new ScreensFixture();
        int accepted = 0;
        f.Screens.Actions.ShowStats();
        f.Screens.Dialog.Show(() => accepted++, null);
        Assert.False(f.Screens.Dialog.DeclineButton!.Owner.ActiveSelf);
        f.Screens.Dialog.AcceptButton!.Click();
        // The first click closes the dialog, so a second one must not run the action again.
        f.Screens.Dialog.AcceptButton.Click();
        Assert.Equal(1, accepted);
        Assert.False(f.Screens.Dialog.Owner.ActiveSelf);
    }
}
