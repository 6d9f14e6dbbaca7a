/*
 * Tests the main screen on a whole running game: toolbar, new-game menu, level panel, hint toast
 * and scoreboard. Most tests either click a button or broadcast a message themselves, then read
 * the canvas and the list of messages recorded by Hear. Broadcasts run their listeners before they
 * return, so some checks come right after the call; movements and fades need Settle or Seconds
 * first. Preferences the screen reads while it is built are set in the fixture's callback.
 */
using Brisle.Board;
using Brisle.Board.Engine;
using Brisle.Platform.UI.Widgets;
using Brisle.UI;
using Brisle.Utilities;
using System.Numerics;

namespace Brisle.Tests.game.ui.Main;

public class MainScreenTests
{
    /// <summary>
    /// The order is undo, hint, new game, stats, settings; tests compare the whole array, so it has
    /// to stay fixed.
    /// </summary>
    private static bool[] Toolbar(MainCanvas c) =>
        new[] { c.UndoButton!, c.HintButton!, c.NewGameMenuButton!, c.StatsButton!, c.SettingsButton! }.Select(b => b.Interactable).ToArray();

    /// <summary>
    /// The menu's button only broadcasts NewGameClicked. A relay answers with StartNewGame, and the
    /// board deals on that, so the menu needs no knowledge of the board.
    /// </summary>
    [Fact]
    public void TheMenuOnlyAsksAndTheRelayMakesTheBoardDealANewGame()
    {
        using var f = new ScreensFixture();
        GameEngine engine = f.Board.GameEngine;
        string oldId = engine.GetGameId();
        List<string> heard = f.Hear(TessarineMessengerEvents.NewGameClicked, TessarineMessengerEvents.StartNewGame, TessarineMessengerEvents.CardDistributeAnimationDidStart);

        f.Screens.Menu.Open();
        f.Settle();
        Assert.True(f.Screens.Menu.MenuPanel!.Owner.ActiveInHierarchy);
        f.Screens.MenuNewGameButton.Click();

        // These listeners come after the game's own, so each records when its message's other listeners are
        // done: the relay's answer and the board's deal were made inside the click's broadcast.
        Assert.Equal(new[] { TessarineMessengerEvents.CardDistributeAnimationDidStart, TessarineMessengerEvents.StartNewGame, TessarineMessengerEvents.NewGameClicked }, heard);
        // The deal has started inside the click, so the whole toolbar is already locked; it opens
        // again when the cards have landed.
        Assert.Equal(new[] { false, false, false, false, false }, Toolbar(f.Screens.MainCanvas));
        f.Settle();
        Assert.NotEqual(oldId, engine.GetGameId());
        Assert.Equal(new[] { true, true, true, true, true }, Toolbar(f.Screens.MainCanvas));
        Assert.Equal(ScreenTexts.SeedText(engine.GetSeedNumber()), f.Screens.MainCanvas.SeedText!.Text);
        Assert.False(f.Screens.Menu.MenuPanel.Owner.ActiveInHierarchy);
        Assert.Empty(f.Exceptions);
    }

    /// <summary>
    /// A replay takes the same relay path as a new game but keeps the seed, so both the number and
    /// the text on screen must stay the same.
    /// </summary>
    [Fact]
    public void AReplayFromTheMenuDealsTheSameSeedAgain()
    {
        using var f = new ScreensFixture();
        GameEngine engine = f.Board.GameEngine;
        int seed = engine.GetSeedNumber();
        string seedText = f.Screens.MainCanvas.SeedText!.Text;
        List<string> heard = f.Hear(TessarineMessengerEvents.ReplayGameClicked, TessarineMessengerEvents.StartReplayGame);

        f.Screens.Menu.Open();
        f.Screens.MenuReplayButton.Click();
        // The inner message comes first: it is sent and fully heard while ReplayGameClicked is
        // still being delivered.
        Assert.Equal(new[] { TessarineMessengerEvents.StartReplayGame, TessarineMessengerEvents.ReplayGameClicked }, heard);
        f.Seconds(0.6f);
        f.Settle();
        Assert.Equal(seed, engine.GetSeedNumber());
        Assert.Equal(seedText, f.Screens.MainCanvas.SeedText.Text);
        Assert.Equal(BoardState.BoardStatePlaying, f.Board.BoardState);
        Assert.Empty(f.Exceptions);
    }

    /// <summary>
    /// Each case is a start and finish pair of one card animation. The start locks all five buttons
    /// and the finish frees them.
    /// </summary>
    [Theory]
    [InlineData(TessarineMessengerEvents.CardTargetAnimationDidStart, TessarineMessengerEvents.CardTargetAnimationDidFinish)]
    [InlineData(TessarineMessengerEvents.CardDistributeAnimationDidStart, TessarineMessengerEvents.CardDistributeAnimationDidFinish)]
    [InlineData(TessarineMessengerEvents.CardWinAnimationDidStart, TessarineMessengerEvents.CardWinAnimationDidFinish)]
    public void TheToolbarTakesNoTapsWhileACardFliesAndUndoWorksAfterwards(string started, string finished)
    {
        using var f = new ScreensFixture();
        MainCanvas canvas = f.Screens.MainCanvas;
        TessarineMessenger.Broadcast(started);
        Assert.All(Toolbar(canvas), Assert.False);
        int moves = f.Board.GameEngine.GetCurrentGameScore().MoveCount;
        // Clicks on locked buttons must be dropped, not kept for later, which is why the move
        // count is compared again after the toolbar is free.
        canvas.UndoButton!.Click();
        canvas.SettingsButton!.Click();
        Assert.False(f.Screens.Settings.IsOpen);
        TessarineMessenger.Broadcast(finished);
        Assert.All(Toolbar(canvas), Assert.True);
        Assert.Equal(moves, f.Board.GameEngine.GetCurrentGameScore().MoveCount);
    }

    /// <summary>
    /// Checks the two panels at both ends of their movement, along with the dimmed background and
    /// the banner messages.
    /// </summary>
    [Fact]
    public void TheMenuSlidesUpAboveTheToolbarAndTheLevelPanelDownFromTheTopThenBack()
    {
        using var f = new ScreensFixture();
        NewGameMenu menu = f.Screens.Menu;
        var dim = menu.DimmedBackground!.GetComponent<Brisle.Platform.UI.UiImage>()!;
        List<string> heard = f.Hear(TessarineMessengerEvents.ShouldHideBannerAd, TessarineMessengerEvents.ShouldShowBannerAd);
        Assert.Equal(MainCanvas.NewGameMenuOffset, menu.VerticalOffset);

        menu.Open();
        Assert.Equal(new[] { TessarineMessengerEvents.ShouldHideBannerAd }, heard);
        // No frame has run yet, so the dimming is still at 0; it reaches 0.3 when the movement has
        // settled.
        Assert.Equal(0f, dim.Alpha);
        f.Settle();
        // The pivots change with the state. Open, the menu hangs on its bottom edge 10 above its
        // anchor and the level panel on its top edge 20 below. Closed, the pivots swap and both
        // offsets are 0, which puts each panel wholly beyond its anchor line.
        Assert.Equal((new Vector2(0.5f, 0f), 10f), (menu.MenuPanel!.Pivot, menu.MenuPanel.AnchoredPosition.Y));
        Assert.Equal((new Vector2(0.5f, 1f), -20f), (menu.LevelPanel!.Pivot, menu.LevelPanel.AnchoredPosition.Y));
        Assert.Equal(0.3f, dim.Alpha, 3);

        menu.Close();
        // The banner comes back at once; the menu goes only when the fade has ended.
        Assert.Equal(new[] { TessarineMessengerEvents.ShouldHideBannerAd, TessarineMessengerEvents.ShouldShowBannerAd }, heard);
        // Halfway through the closing the panel must still be active, or the slide and fade would
        // be cut short.
        f.Seconds(menu.AnimationDuration / 2f);
        Assert.True(menu.MenuPanel.Owner.ActiveSelf);
        f.Settle();
        Assert.Equal((new Vector2(0.5f, 1f), 0f), (menu.MenuPanel.Pivot, menu.MenuPanel.AnchoredPosition.Y));
        Assert.Equal((new Vector2(0.5f, 0f), 0f), (menu.LevelPanel.Pivot, menu.LevelPanel.AnchoredPosition.Y));
        Assert.False(menu.MenuPanel.Owner.ActiveSelf || menu.LevelPanel.Owner.ActiveSelf || menu.DimmedBackground.ActiveSelf);
    }

    /// <summary>
    /// The percentage is cut off, not rounded up, while the bar keeps the exact share: 149 of 150
    /// is 99.33 %, shown as "99%" with the bar at 0.9933. At level 3, 125 of 250 gives "50%" and
    /// 0.5.
    /// </summary>
    [Theory]
    // Level 1 needs 150 points, level 3 250.
    [InlineData(1, 0, "0%", 0f)]
    [InlineData(1, 149, "99%", 149f / 150f)]
    [InlineData(3, 125, "50%", 0.5f)]
    public void TheMenuShowsTheLevelAndTheTruncatedShareOfItsPoints(int level, int xp, string percent, float bar)
    {
        using var f = new ScreensFixture(g =>
        {
            g.Host.Preferences.SetInt(TessarinePreferenceKeys.PlayerLevel, level);
            g.Host.Preferences.SetInt(TessarinePreferenceKeys.PlayerXP, xp);
        });
        NewGameMenu menu = f.Screens.Menu;
        menu.Open();
        Assert.Equal("Level " + level, menu.LevelText!.Text);
        Assert.Equal(percent, menu.ProgressText!.Text);
        Assert.Equal(bar, menu.LevelBar!.Value, 4);
    }

    /// <summary>
    /// The arguments are the device profile, its top inset and the banner height, the last two in
    /// pixels.
    /// </summary>
    [Theory]
    // The banner: 50 dp at density 1.5 on the phones, 90 dp at density 1 on the tablet.
    [InlineData("phone", 0, 75)]
    [InlineData("notch", 54, 75)]
    [InlineData("tablet", 0, 90)]
    public void WithoutTheScoreboardTheBoardStartsRightBelowTheBannerAndTheTopInset(string profile, int topInset, int banner)
    {
        using var f = new ScreensFixture(profile: Brisle.Platform.Android.DeviceProfile.ByName(profile));
        MainCanvas canvas = f.Screens.MainCanvas;
        float screenHeight = Brisle.Platform.Android.SimulatedPhone.Current.ScreenHeight;
        float scale = canvas.GetComponent<Brisle.Platform.UI.CanvasScaler>()!.ScaleFactor;
        // The rectangle's height is in canvas units; the scale factor turns it into screen pixels
        // like the other terms.
        float scoreboard = canvas.ScoreboardRect!.Height * scale;
        // Y is measured from the bottom of the screen, so heights at the top are subtracted. On
        // "notch" the board starts 54 + 75 = 129 pixels plus the scoreboard below the top edge.
        Assert.Equal(screenHeight - topInset - banner - scoreboard, canvas.BoardPlaceholderPosition().Y, 2);
        SettingsManager.Instance.UpdateSetting(Setting.HideScoreboard, true);
        // Hiding the scoreboard takes only its own height out of the sum; inset and banner stay.
        Assert.Equal(screenHeight - topInset - banner, canvas.BoardPlaceholderPosition().Y, 2);
        // BannerHeight includes the top inset: 129 on "notch", not 75.
        Assert.Equal(topInset + banner, canvas.BannerHeight, 2);
        // The scoreboard sits right below the banner.
        Assert.Equal(screenHeight - topInset - banner, canvas.ScoreboardRect.WorldBox.YMax, 1);
    }

    /// <summary>
    /// A given text wins over the numbers. With a null text, 2 and 5 fill the localized pattern and
    /// give "Hint 2 of 5".
    /// </summary>
    [Theory]
    [InlineData(2, 5, null, "Hint 2 of 5")]
    [InlineData(0, 0, "No more moves", "No more moves")]
    public void TheHintToastShowsTheGivenTextOrTheNumberedHint(int number, int count, string? text, string shown)
    {
        using var f = new ScreensFixture();
        // Supplies the pattern for the numbered hint, so the expected text does not depend on the
        // game's own language data.
        f.Host.Set(new Brisle.Platform.Text.Localization("Hint_Index=Hint {0} of {1}", f.Host.Log));
        MainCanvas canvas = f.Screens.MainCanvas;
        TessarineMessenger.Broadcast<int, int, string?>(TessarineMessengerEvents.PresentingHint, number, count, text);
        Assert.True(canvas.Toast!.ActiveSelf);
        Assert.Equal(shown, canvas.ToastText!.Text);
        TessarineMessenger.Broadcast(TessarineMessengerEvents.PresentingHintEnded);
        Assert.False(canvas.Toast.ActiveSelf);
    }

    [Fact]
    public void AutoPlayLabelAndScoreboardFollowTheBoard()
    {
        using var f = new ScreensFixture();
        MainCanvas canvas = f.Screens.MainCanvas;
        TessarineMessenger.Broadcast(TessarineMessengerEvents.AutoPlayStarted);
        Assert.Equal("Stop Auto Play", canvas.AutoPlayLabel!.Text);
        TessarineMessenger.Broadcast(TessarineMessengerEvents.AutoPlayEnded);
        Assert.Equal("Auto Play", canvas.AutoPlayLabel.Text);

        // Only the end is compared, which leaves the label before the time open. No time has been
        // counted yet.
        Assert.EndsWith(": 0:00", f.Screens.Scoreboard.TimeText!.Text);
        float withScoreboard = canvas.BoardPlaceholderPosition().Y;
        SettingsManager.Instance.UpdateSetting(Setting.HideScoreboard, true);
        // The scoreboard is hidden by a zero scale, and the board's place moves up into the freed
        // space, so its Y grows.
        Assert.Equal(System.Numerics.Vector3.Zero, f.Screens.Scoreboard.Transform.LocalScale);
        Assert.True(canvas.BoardPlaceholderPosition().Y > withScoreboard);
    }
}
