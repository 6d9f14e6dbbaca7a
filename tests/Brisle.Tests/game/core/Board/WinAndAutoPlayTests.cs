/*
 * Follows a game to its end, by a win or by autoplay running out of moves. The win tests fill the
 * foundations through a test hook and watch the messages and statistics that follow. The autoplay
 * tests arrange or seed a deal, call AutoPlay and advance the fixture's clock, because the steps
 * after the first wait for simulated time. Long games run in a loop with an upper limit, so a game
 * that does not end fails rather than hangs.
 */
using Brisle.Board;
using Brisle.Board.Engine;
using Brisle.Platform.Engine;
using Brisle.Utilities;

namespace Brisle.Tests.game.core.Board;

public class WinAndAutoPlayTests
{
    [Fact]
    public void CollectsFinishingTogetherWinOnceAndTheWinAnimationEndsAbout3Point27SecondsLater()
    {
        using var f = new BoardFixture(AnimationSetting.Slow);
        f.Settle();
        // Drops the messages of the opening deal, so that the counts below belong to the
        // collections and the win alone.
        f.Messages.Clear();
        double? started = null, finished = null;
        TessarineMessenger.AddListener(TessarineMessengerEvents.CardWinAnimationDidStart, () => started = f.Clock.RealSeconds);
        TessarineMessenger.AddListener(TessarineMessengerEvents.CardWinAnimationDidFinish, () => finished = f.Clock.RealSeconds);

        f.Board.MoveCardsToFoundationsForTest();
        // Seven seconds must cover the eight collections as well as the win animation after them.
        f.Seconds(7f);

        Assert.Equal(BoardState.BoardStateWon, f.Board.BoardState);
        Assert.Equal(8, f.Messages.Count(m => m == TessarineMessengerEvents.CardAutoCollectAnimationDidFinish));
        Assert.Equal(1, f.Messages.Count(m => m == TessarineMessengerEvents.CardWinAnimationDidStart));
        Assert.Equal(1, f.Messages.Count(m => m == TessarineMessengerEvents.CardWinAnimationDidFinish));
        Assert.Equal(1, StatsKeeper.Instance.GamesWon(SuitCount.One));
        // Precision 1 compares values rounded to one decimal: 3.27 becomes 3.3, so a measured 3.31
        // passes and 3.2 fails.
        Assert.Equal(3.27, finished!.Value - started!.Value, 1);
        Assert.False(f.Board.GameEngine.IsSaveGameExist());
        // Every card has left the table.
        Assert.All(f.Board.Cards, c => Assert.Equal(10f, c.Transform.Position.X, 3));

        // A later collection message changes nothing: no second win.
        TessarineMessenger.Broadcast(TessarineMessengerEvents.CardAutoCollectAnimationDidFinish);
        f.Seconds(1f);
        Assert.Equal(1, f.Messages.Count(m => m == TessarineMessengerEvents.CardWinAnimationDidStart));
        Assert.Equal(1, StatsKeeper.Instance.GamesWon(SuitCount.One));
    }

    [Fact]
    public void AWonBoardIgnoresTapsAndANewGameDealsAgain()
    {
        using var f = new BoardFixture(AnimationSetting.Off);
        f.Settle();
        f.Board.MoveCardsToFoundationsForTest();
        f.Seconds(1f); // in the middle of the win animation
        // The new game has to take over while cards are still flying; the checks below look for
        // leftovers such as turned cards or filled foundations.
        TessarineMessenger.Broadcast(TessarineMessengerEvents.StartNewGame);
        f.Settle();
        Assert.Equal(BoardState.BoardStatePlaying, f.Board.BoardState);
        Assert.Equal(50, f.Stock.cards.Count);
        Assert.All(f.Board.tableaus, t => Assert.Equal(0f, t.LastCard()!.Transform.LocalEulerAngles.Z));
        Assert.All(f.Board.foundations, x => Assert.Equal(0, x.CardCount()));
        Assert.Empty(f.Exceptions);
    }

    [Fact]
    public void AutoplayWithoutAnyMoveEndsAtOnce()
    {
        using var f = new BoardFixture();
        // Ten single Kings: none can lie on another card, and there is no empty column to move to.
        f.Arrange(["KS", "KH", "KC", "KD", "KS", "KH", "KC", "KD", "KS", "KH"]);
        f.Messages.Clear();

        f.Board.AutoPlay();

        // No time passes between the call and this check, so both messages must be sent within
        // AutoPlay itself.
        Assert.Equal(new[] { TessarineMessengerEvents.AutoPlayStarted, TessarineMessengerEvents.AutoPlayEnded }, f.Messages);
        Assert.False(f.Board.IsAutoPlaying);
    }

    [Fact]
    public void AutoplayThatWouldMoveARunBackAndForthEndsLikeNoMove()
    {
        using var f = new BoardFixture();
        // The setting is changed before the broadcast so that the new game is dealt with four
        // suits; Arrange then replaces its cards.
        SettingsManager.Instance.UpdateSetting(Setting.FourSuits, true);
        TessarineMessenger.Broadcast(TessarineMessengerEvents.StartNewGame);
        f.Settle();
        // 7C leaves the 8D for the 8H, and from there the best move is back onto the 8D.
        f.Arrange(["KS | 8D 7C", "KS | 8H", "KS | KC", "KS | KH", "KS | KD", "KC | KS", "KC | KH", "KC | KD", "KH | KC", "KH | KS"]);
        f.Messages.Clear();

        f.Board.AutoPlay();
        f.Seconds(3f);

        Assert.False(f.Board.IsAutoPlaying);
        Assert.Equal(TessarineMessengerEvents.AutoPlayEnded, f.Messages.Last(m => m.StartsWith("AutoPlay")));
        // One move to the 8H and one back; a third would only repeat the first.
        Assert.Equal(2, f.Board.GameEngine.GetCurrentGameScore().MoveCount);
    }

    [Theory]
    // A move that makes no whole suit: the next step 0.35 s later (here: no move left, autoplay ends).
    [InlineData(new[] { "KS | 9S", "KS | JS 10S" }, 0, 0.35f)]
    // A move that completes a suit: 1.5 s, long enough for the collection.
    [InlineData(new[] { "KS | 5S 4S 3S 2S AS", "KS QS JS 10S 9S 8S 7S 6S" }, 0, 1.5f)]
    // A row deal: 1.5 s.
    [InlineData(new string[0], 1, 1.5f)]
    public void AutoplayWaitsAfterEachStepAsLongAsTheStepNeeds(string[] columns, int stockRows, float wait)
    {
        using var f = new BoardFixture(AnimationSetting.Fast);
        f.Arrange(BoardFixture.Fill(columns), stockRows);
        // Counts the end of autoplay as a step of its own, so a count of 1 rises to 2 even when no
        // further move is made.
        int Steps() => f.Board.GameEngine.GetCurrentGameScore().MoveCount + (f.Board.IsAutoPlaying ? 0 : 1);

        f.Board.AutoPlay();
        // Samples 0.1 s before and 0.1 s after the expected moment: for 0.35 s that is at 0.25 s
        // and 0.45 s. The count must rise between the two, which catches a wait that is too short
        // or too long.
        f.Seconds(wait - 0.1f);
        int before = Steps();
        Assert.True(f.Board.IsAutoPlaying);
        f.Seconds(0.2f);
        Assert.True(Steps() > before);
        Assert.Empty(f.Exceptions);
    }

    // Seed 1's first step moves a card; seed 56's deal has no card move, so its first step deals a row.
    [Theory]
    [InlineData(1)]
    [InlineData(56)]
    public void SwitchingAutoplayOffStopsIt(int seed)
    {
        using var f = new BoardFixture();
        f.Settle();
        // The seed must be set before StartGame, which draws the deal from it; the Settle above
        // lets the fixture's own first deal finish beforehand.
        EngineRandom.Of(f.Host).SetSeed(seed);
        f.Board.ResetBoard();
        f.Board.StartGame(null, true);
        f.Settle();
        f.Board.AutoPlay();
        Assert.True(f.Board.IsAutoPlaying);
        // AutoPlay is a switch: called while autoplay runs, it stops it.
        f.Board.AutoPlay();
        Assert.False(f.Board.IsAutoPlaying);
        // A row already being dealt ends and counts when it lands; nothing may follow it.
        f.Settle();
        int moves = f.Board.GameEngine.GetCurrentGameScore().MoveCount;
        Assert.Equal(1, moves);
        // Five seconds is well beyond the longest wait between steps, 1.5 s, so a step still
        // pending would show up in the count.
        f.Seconds(5f);
        Assert.Equal(moves, f.Board.GameEngine.GetCurrentGameScore().MoveCount);
        Assert.Equal(TessarineMessengerEvents.AutoPlayEnded, f.Messages.Last(m => m.StartsWith("AutoPlay")));
    }

    [Theory]
    [InlineData(1, SuitCount.One)]
    [InlineData(2, SuitCount.Two)]
    [InlineData(5, SuitCount.Four)]
    public void AutoplayPlaysAWholeGameToItsEnd(int seed, SuitCount suits)
    {
        using var f = new BoardFixture(AnimationSetting.Off);
        SettingsManager.Instance.UpdateSetting(suits switch { SuitCount.Two => Setting.TwoSuits, SuitCount.Four => Setting.FourSuits, _ => Setting.OneSuit }, true);
        f.Settle();
        EngineRandom.Of(f.Host).SetSeed(seed);
        f.Board.ResetBoard();
        f.Board.StartGame(null, true);
        f.Settle();
        f.Board.AutoPlay();
        for (int i = 0; i < 600 && f.Board.IsAutoPlaying; i++) f.Seconds(1f);
        f.Settle();

        Assert.False(f.Board.IsAutoPlaying);
        Assert.Empty(f.Exceptions);
        // Not every deal is won. A lost one must still hold all 104 cards, and no column may end
        // with face-down cards and nothing open on them.
        if (f.Board.BoardState == BoardState.BoardStateWon) return;
        GameShadowBoard b = f.Board.CreateGameShadowBoard();
        Assert.Equal(104, b.stock.Count + b.foundations.Sum(x => x.foundation.Count) + b.tableaus.Sum(t => t.closeCards.Count + t.openCards.Count));
        Assert.All(f.Board.tableaus, t => Assert.False(t.GetClosedCardsCount() > 0 && t.OpenedCardsCount() == 0));
    }
}
