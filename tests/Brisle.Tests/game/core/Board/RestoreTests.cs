/*
 * Checks what a board makes of the preferences it finds when it starts. A restart is played by two
 * fixtures one after the other on the same directory: the first plays and is disposed, the second
 * must come up with the same seed, table, score and undo log. The other test plants a broken save
 * before the start and expects an ordinary deal in its place.
 */
using Brisle.Board.Engine;
using Brisle.Platform.Storage;
using Brisle.Utilities;

namespace Brisle.Tests.game.core.Board;

public class RestoreTests
{
    [Fact]
    public void RestartingInTheMiddleOfAGameRestoresBoardScoreMovesAndTime()
    {
        // A fresh name for each run keeps saves of other tests out of this one.
        string dir = Path.Combine(Path.GetTempPath(), "brisle-restore-" + Guid.NewGuid().ToString("N"));
        try
        {
            GameShadowBoard before;
            CurrentGameScore score;
            int seed;
            using (var f = new BoardFixture(AnimationSetting.Off, dir))
            {
                f.Settle();
                seed = f.Board.GameEngine.GetSeedNumber();
                // The deal is random: a rare one has no move after its first row, so deal until one shows.
                int rows = 0;
                Brisle.HintShuffle.Hint? move;
                // Five rows of ten use up the 50 stock cards, so the loop stops there; if no move
                // has shown by then, the NotNull check below fails the test.
                do
                {
                    f.Board.StockClicked();
                    f.Settle();
                    rows++;
                    move = f.Board.BestMove();
                } while (move?.Card == null && rows < 5);
                Assert.NotNull(move?.Card);
                f.Board.CardClicked(move!.Card!);
                f.Settle();
                // Passing 3.2 s gives Duration at least three whole seconds, so a restored time of
                // zero could not pass for the saved one.
                f.Seconds(3.2f);
                before = f.Board.CreateGameShadowBoard();
                score = f.Board.GameEngine.GetCurrentGameScore();
                Assert.Equal(rows + 1, score.MoveCount);
                Assert.True(score.Duration >= 3);
            }
            using (var g = new BoardFixture(AnimationSetting.Off, dir))
            {
                g.Settle();
                Assert.Equal(seed, g.Board.GameEngine.GetSeedNumber());
                Assert.Equal(JsonRecord.ToJson(before), JsonRecord.ToJson(g.Board.CreateGameShadowBoard()));
                // The comparison takes in score, moves and Duration together.
                Assert.Equal(score, g.Board.GameEngine.GetCurrentGameScore());
                Assert.All(g.Board.tableaus, t => Assert.True(t.LastCard()!.CardOpen));
                // The restored log undoes the move made before the restart.
                g.Board.Undo();
                g.Settle();
                Assert.NotEqual(JsonRecord.ToJson(before), JsonRecord.ToJson(g.Board.CreateGameShadowBoard()));
                Assert.Empty(g.Exceptions);
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void ADamagedSavedGameIsReplacedByAFreshDeal()
    {
        string dir = Path.Combine(Path.GetTempPath(), "brisle-restore-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The fixture belongs to the try block, so it is disposed before the finally block
            // deletes its directory.
            using var f = new BoardFixture(AnimationSetting.Off, dir, beforeStart: fx =>
            {
                fx.Host.Preferences.SetInt(TessarinePreferenceKeys.SeedNumber, 12);
                // The JSON breaks off inside the stock list, so it cannot be parsed although a
                // seed is present.
                fx.Host.Preferences.SetString(TessarinePreferenceKeys.ShadowBoardString, "{\"stock\":[1,2");
            });
            f.Settle();
            // No foundation is counted here: a fresh deal has 54 cards in the columns and 50 in
            // the stock.
            Assert.Equal(104, f.Board.CreateGameShadowBoard().tableaus.Sum(t => t.closeCards.Count + t.openCards.Count) + f.Stock.cards.Count);
            Assert.Equal(50, f.Stock.cards.Count);
            Assert.Empty(f.Exceptions);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
