/*
 * Drives the built game screens through ScreensFixture and checks what the main canvas and the
 * menu do in answer to clicks and messenger broadcasts. Two tests click the menu's buttons and let
 * the board deal; the others broadcast the board's messages by hand to put the canvas into a state
 * without playing. Toolbar gathers five buttons' Interactable flags into one array, so a lock or
 * unlock is compared as a whole. A broadcast runs its listeners before it returns, which is why
 * many checks follow one with no frame in between.
 */
using Brisle.Board;
using Brisle.Board.Engine;
using Brisle.Platform.UI.Widgets;
using Brisle.UI;
using Brisle.Utilities;

namespace Brisle.Tests.game.ui;

public class MainScreenTests
{
    /// <summary>
    /// The order is undo, hint, new game menu, stats, settings, so the position of a wrong value in
    /// a failed comparison tells which button it was. A button that was never built throws here
    /// instead of counting as locked.
    /// </summary>
    private static bool[] Toolbar(MainCanvas c) =>
        new[] { c.UndoButton!, c.HintButton!, c.NewGameMenuButton!, c.StatsButton!, c.SettingsButton! }.Select(b => b.Interactable).ToArray();

    [Fact]
    public void TheMenuOnlyAsksAndTheRelayMakesTheBoardDealANewGame()
    {
        using var f = new ScreensFixture();
        GameEngine engine = f.Board.GameEngine;
        // Read before the click, because the deal gives the engine a new id and the old one is the
        // only proof that a new game began.
        string oldId = engine.GetGameId();
        List<string> heard = f.Hear(TessarineMessengerEvents.NewGameClicked, TessarineMessengerEvents.StartNewGame, TessarineMessengerEvents.CardDistributeAnimationDidStart);

        f.Screens.Menu.Open();
        f.Settle();
        Assert.True(f.Screens.Menu.MenuPanel!.Owner.ActiveInHierarchy);
        f.Screens.MenuNewGameButton.Click();

        // These listeners come after the game's own, so each records when its message's other listeners are
        // done: the relay's answer and the board's deal were made inside the click's broadcast.
        Assert.Equal(new[] { TessarineMessengerEvents.CardDistributeAnimationDidStart, TessarineMessengerEvents.StartNewGame, TessarineMessengerEvents.NewGameClicked }, heard);
        // No frame has run since the click, so the deal's animation has started but cannot have
        // ended, and the buttons must be locked. Settle then lets it finish and unlocks them.
        Assert.Equal(new[] { false, false, false, false, false }, Toolbar(f.Screens.MainCanvas));
        f.Settle();
        Assert.NotEqual(oldId, engine.GetGameId());
        Assert.Equal(new[] { true, true, true, true, true }, Toolbar(f.Screens.MainCanvas));
        Assert.Equal(ScreenTexts.SeedText(engine.GetSeedNumber()), f.Screens.MainCanvas.SeedText!.Text);
        Assert.False(f.Screens.Menu.MenuPanel.Owner.ActiveInHierarchy);
        Assert.Empty(f.Exceptions);
    }

    [Fact]
    public void AReplayFromTheMenuDealsTheSameSeedAgain()
    {
        using var f = new ScreensFixture();
        GameEngine engine = f.Board.GameEngine;
        // Seed and label are kept from before the replay; their being unchanged afterwards is what
        // sets a replay apart from a new game.
        int seed = engine.GetSeedNumber();
        string seedText = f.Screens.MainCanvas.SeedText!.Text;
        List<string> heard = f.Hear(TessarineMessengerEvents.ReplayGameClicked, TessarineMessengerEvents.StartReplayGame);

        f.Screens.Menu.Open();
        f.Screens.MenuReplayButton.Click();
        Assert.Equal(new[] { TessarineMessengerEvents.StartReplayGame, TessarineMessengerEvents.ReplayGameClicked }, heard);
        f.Seconds(0.6f);
        f.Settle();
        Assert.Equal(seed, engine.GetSeedNumber());
        Assert.Equal(seedText, f.Screens.MainCanvas.SeedText.Text);
        Assert.Equal(BoardState.BoardStatePlaying, f.Board.BoardState);
        Assert.Empty(f.Exceptions);
    }

    [Fact]
    public void TheToolbarTakesNoTapsWhileACardFliesAndUndoWorksAfterwards()
    {
        using var f = new ScreensFixture();
        MainCanvas canvas = f.Screens.MainCanvas;
        TessarineMessenger.Broadcast(TessarineMessengerEvents.CardTargetAnimationDidStart);
        Assert.All(Toolbar(canvas), Assert.False);
        // The count is taken while the toolbar is locked, so the undo click on the next line must
        // leave it as it is.
        int moves = f.Board.GameEngine.GetCurrentGameScore().MoveCount;
        canvas.UndoButton!.Click();
        TessarineMessenger.Broadcast(TessarineMessengerEvents.CardTargetAnimationDidFinish);
        Assert.All(Toolbar(canvas), Assert.True);
        Assert.Equal(moves, f.Board.GameEngine.GetCurrentGameScore().MoveCount);
    }

    /// <summary>
    /// A null text makes the toast fill the localized pattern, so 2 and 5 give "Hint 2 of 5". A
    /// given text is shown as it stands and the two numbers go unused.
    /// </summary>
    [Theory]
    [InlineData(2, 5, null, "Hint 2 of 5")]
    [InlineData(0, 0, "No more moves", "No more moves")]
    public void TheHintToastShowsTheGivenTextOrTheNumberedHint(int number, int count, string? text, string shown)
    {
        using var f = new ScreensFixture();
        // A table with this one key replaces the game's texts, so the expected string does not
        // hang on shipped wording. It has to be set before the broadcast, which formats the toast
        // at once.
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

        // Only the end is compared, which leaves the label before the colon free to change.
        Assert.EndsWith(": 0:00", f.Screens.Scoreboard.TimeText!.Text);
        // Measured with the scoreboard still visible. Hiding it shrinks it to zero scale instead
        // of deactivating it, and the board's place moves up, all within the UpdateSetting call.
        float withScoreboard = canvas.BoardPlaceholderPosition().Y;
        SettingsManager.Instance.UpdateSetting(Setting.HideScoreboard, true);
        Assert.Equal(System.Numerics.Vector3.Zero, f.Screens.Scoreboard.Transform.LocalScale);
        Assert.True(canvas.BoardPlaceholderPosition().Y > withScoreboard);
    }
}
