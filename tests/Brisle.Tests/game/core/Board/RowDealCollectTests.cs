/*
 * Covers suits completed by a card from a dealt row rather than by a player's move. Boards come
 * either from ArrangeRuns, which lays out a live table, or from a GameShadowBoard that Save writes
 * into the preferences before the fixture starts. The tests then deal or restore, let the
 * collection run, and compare foundations, score, action log and saved table. One of them stops
 * between the deal and the collection and restarts on the same directory. The last lets autoplay
 * finish a known deal.
 */
using Brisle.Board;
using Brisle.Board.Cards;
using Brisle.Board.Engine;
using Brisle.Platform.Storage;
using Brisle.Utilities;

namespace Brisle.Tests.game.core.Board;

/// <summary>A row whose dealt card completes a suit: the run is collected like any other, whatever the timing.</summary>
public class RowDealCollectTests
{
    private static readonly string[] Suits = ["S", "H"];
    private static readonly string[] FaceDown = ["5D", "5C"];

    /// <summary>
    /// Builds twelve face-up cards over one face-down card in the fixture's column notation: Run(0)
    /// is "5D | KS QS ... 2S" and Run(1) is "5C | KH QH ... 2H". Only the Ace is missing.
    /// </summary>
    private static string Run(int run) => FaceDown[run] + " | " + string.Join(' ', new[] { "K", "Q", "J", "10", "9", "8", "7", "6", "5", "4", "3", "2" }.Select(r => r + Suits[run]));

    // King to 2 of one suit over a face-down 5D in each run column; the row brings the Aces.
    private static void ArrangeRuns(BoardFixture f, int[] runColumns)
    {
        string[] kings = ["KC", "KH", "KS", "KD"];
        var columns = new string[10];
        var row = new string[10];
        for (int k = 0; k < 10; k++)
        {
            // The position in runColumns picks the suit: for [3, 9], column 3 gets the spades and
            // column 9 the hearts. Other columns get -1 and a lone King.
            int run = Array.IndexOf(runColumns, k);
            columns[k] = run >= 0 ? Run(run) : "KD | " + kings[k % 4];
            // Filler cards run from 2D in column 0 to 10D in column 8 and JD in column 9. None is
            // a Queen, so none continues the King it lands on and only the planned runs can be
            // completed.
            row[k] = run >= 0 ? "A" + Suits[run] : (k + 2 <= 10 ? (k + 2).ToString() : "J") + "D";
        }
        f.Arrange(columns, stockRows: 1, firstRow: string.Join(' ', row));
    }

    private static string Table(BoardFixture f) => JsonRecord.ToJson(f.Board.CreateGameShadowBoard());

    /// <summary>
    /// Both outer columns, a middle one and two pairs, each at three speeds: 15 cases. Pairs are
    /// listed in ascending order because the test expects the log to name the columns in that
    /// order.
    /// </summary>
    public static TheoryData<int[], AnimationSetting> Positions()
    {
        var data = new TheoryData<int[], AnimationSetting>();
        int[][] positions = [[0], [4], [9], [1, 5], [3, 9]];
        foreach (int[] p in positions)
            foreach (AnimationSetting speed in new[] { AnimationSetting.Slow, AnimationSetting.Fast, AnimationSetting.Off })
                data.Add(p, speed);
        return data;
    }

    [Theory]
    [MemberData(nameof(Positions))]
    public void ASuitCompletedByARowIsCollectedScoredSavedAndUndoneBeforeTheRow(int[] runColumns, AnimationSetting speed)
    {
        using var f = new BoardFixture(speed);
        ArrangeRuns(f, runColumns);
        string before = Table(f);
        // The points for a suit depend on the number of suits in the game, which the fixture
        // decides, so the expected value is read from the engine.
        int collect = f.Board.GameEngine.GetSuitCount() switch { SuitCount.Two => 200, SuitCount.Four => 250, _ => 150 };

        f.Board.StockClicked();
        f.Settle();

        Assert.Equal(runColumns.Length, f.Board.foundations.Count(x => x.CardCount() == Foundation.RunLength));
        // Nothing is left face down, and the card that lay under the run is now the open one.
        for (int run = 0; run < runColumns.Length; run++) Assert.Equal("0|" + BoardFixture.CardNumber(FaceDown[run]), f.Describe(runColumns[run]));
        List<GameAction> log = f.Board.GameEngine.GetGameActions().gameActions;
        // The row is logged first and each collection after it as its own action, with 100 +
        // column as the source: for [1, 5] the sources are the stock, 101 and 105.
        Assert.Equal(new[] { GameAction.StockRawIndex }.Concat(runColumns.Select(k => 100 + k)), log.Select(a => a.FromCardHolderRawIndex));
        // Each run brings the suit's points plus 10, and the row itself none. Two runs in a
        // two-suit game make 2 * 210 = 420 points and 3 moves. Duration is levelled on both sides
        // because it depends on the animation speed.
        Assert.Equal(new CurrentGameScore(0, runColumns.Length * (collect + 10), 1 + runColumns.Length) with { Duration = 0 },
            f.Board.GameEngine.GetCurrentGameScore() with { Duration = 0 });
        Assert.Equal(Table(f), f.Host.Preferences.GetString(TessarinePreferenceKeys.ShadowBoardString, ""));
        Assert.Equal(BoardState.BoardStatePlaying, f.Board.BoardState);

        // Undo takes the newest action first, so the columns come back in reverse. The row stays
        // on the table until all runs are back, hence 13 active cards and not 12.
        foreach (int k in runColumns.Reverse())
        {
            f.Board.Undo();
            f.Settle();
            f.Seconds(0.5f);
            Assert.Equal(13, f.Column(k).GetCardActiveCount()); // the Ace back on its run, the 5D face down again
            Assert.Equal(1, f.Column(k).GetClosedCardsCount());
        }
        // With the collections undone, this last call takes back the row itself.
        f.Board.Undo();
        f.Settle();
        f.Seconds(0.5f);
        Assert.Equal(before, Table(f));
        Assert.Equal(before, f.Host.Preferences.GetString(TessarinePreferenceKeys.ShadowBoardString, ""));
        Assert.Empty(f.Exceptions);
    }

    /// <summary>
    /// Writes a one-suit game with 200 moves behind it. It has to run in beforeStart, since the
    /// board reads these preferences as it starts.
    /// </summary>
    private static void Save(BoardFixture f, GameShadowBoard board)
    {
        PreferenceStore p = f.Host.Preferences;
        p.SetInt(TessarinePreferenceKeys.SeedNumber, 5);
        p.SetInt(TessarinePreferenceKeys.SuitCount, 1);
        p.SetString(TessarinePreferenceKeys.GameId, "g");
        p.SetInt(TessarinePreferenceKeys.GameMoveCount, 200);
        p.SetString(TessarinePreferenceKeys.ShadowBoardString, JsonRecord.ToJson(board));
    }

    [Fact]
    public void ASavedGameWhoseLastSuitLiesWholeInAColumnIsWonOnceWhenRestored()
    {
        // Seven foundations full, King to Ace of the eighth in the second column: where a row deal left it.
        var board = new GameShadowBoard();
        // Foundation 0 stays empty for the suit still on the table. The others hold King down to
        // Ace, number 1 for example 65 to 53, so 7 * 13 + 13 = 104 cards are placed.
        for (int p = 0; p < 8; p++)
            board.foundations.Add(new GameShadowFoundation { foundation = p == 0 ? new() : Enumerable.Range(p * 52 + 1, 13).Reverse().ToList() });
        for (int k = 0; k < 10; k++) board.tableaus.Add(new GameShadowTableau());
        board.tableaus[1].openCards = Enumerable.Range(1, 13).Reverse().ToList();

        using var f = new BoardFixture(AnimationSetting.Fast, beforeStart: fx => Save(fx, board));
        f.Settle();
        f.Seconds(5f);

        Assert.Equal(BoardState.BoardStateWon, f.Board.BoardState);
        Assert.Equal(1, StatsKeeper.Instance.GamesWon(SuitCount.One));
        Assert.Single(f.Messages, m => m == TessarineMessengerEvents.CardWinAnimationDidStart);
        // The 200 saved moves plus one for the collection.
        Assert.Equal(201, StatsKeeper.Instance.GameEndStats.MoveCount);
        Assert.False(f.Board.GameEngine.IsSaveGameExist());
    }

    // A whole one-suit deal: King to 2 of spades in the last column and its Ace last in the stock's first
    // row; every other column a King over face-down cards.
    private static GameShadowBoard OneSuitBoardWithRunInLastColumn()
    {
        var b = new GameShadowBoard();
        // Leaves out numbers 1 to 13, which form the run and its Ace, and the multiples of 13,
        // which are the other Kings and have a queue of their own.
        var rest = new Queue<int>(RandomDeckCreator.GetOriginalDeck(SuitCount.One).Where(n => n > 13 && n % 13 != 0));
        var kings = new Queue<int>(Enumerable.Range(1, 7).Select(p => p * 52 + 13));
        for (int k = 0; k < 9; k++)
        {
            var t = new GameShadowTableau();
            for (int i = 0; i < 8; i++) t.closeCards.Add(rest.Dequeue());
            // Only seven Kings remain for nine columns, so columns 7 and 8 show an ordinary card
            // instead.
            t.openCards.Add(k < 7 ? kings.Dequeue() : rest.Dequeue());
            b.tableaus.Add(t);
        }
        b.tableaus.Add(new GameShadowTableau { openCards = Enumerable.Range(2, 12).Reverse().ToList() });
        for (int i = 0; i < 9; i++) b.stock.Add(rest.Dequeue());
        // Column 9 gets the tenth card of the row, so the Ace must come last. The nine columns and
        // the stock have drawn 72 + 2 + 9 = 83 cards from the rest; the loop below puts what is
        // left face down.
        b.stock.Add(1);
        while (rest.Count > 0) b.tableaus[rest.Count % 9].closeCards.Add(rest.Dequeue());
        for (int i = 0; i < 8; i++) b.foundations.Add(new GameShadowFoundation());
        return b;
    }

    [Fact]
    public void ARestartBetweenTheRowAndItsCollectionCollectsTheSuitOnceTheGameIsRestored()
    {
        string dir = Path.Combine(Path.GetTempPath(), "brisle-rowcollect-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Save runs for this fixture only; the second one must find what this one left in the
            // directory.
            using (var f = new BoardFixture(AnimationSetting.Slow, dir, beforeStart: fx => Save(fx, OneSuitBoardWithRunInLastColumn())))
            {
                Assert.Equal(12, f.Column(9).GetCardActiveCount());
                f.Board.StockClicked();
                while (f.Board.IsStockAnimationActive) f.Frame();
                // The row is saved; the last column's Ace is still on its way.
                Assert.Equal(13, f.Column(9).GetCardActiveCount());
                Assert.All(f.Board.foundations, x => Assert.Equal(0, x.CardCount()));
            }
            using (var g = new BoardFixture(AnimationSetting.Slow, dir))
            {
                g.Settle();
                Assert.Equal(Foundation.RunLength, g.Board.foundations[0].CardCount());
                Assert.Equal(0, g.Column(9).CardCount());
                Assert.Equal(new[] { GameAction.StockRawIndex, 109 }, g.Board.GameEngine.GetGameActions().gameActions.Select(a => a.FromCardHolderRawIndex));
                // 200 saved moves, the row and the collection make 202. The score is a plain 150,
                // as this column had no face-down card under its run.
                Assert.Equal((150, 202), (g.Board.GameEngine.GetCurrentGameScore().Score, g.Board.GameEngine.GetCurrentGameScore().MoveCount));
                Assert.Empty(g.Exceptions);
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(AnimationSetting.Slow)]
    [InlineData(AnimationSetting.Fast)]
    public void AutoplayWinsTheOneSuitDeal325168(AnimationSetting speed)
    {
        using var f = new BoardFixture(speed);
        f.DealSeed(325168, SuitCount.One);
        f.Board.AutoPlay();
        // The limit of 900 simulated seconds turns an autoplay that does not end into a failed
        // assertion instead of a hang.
        for (int i = 0; i < 900 && f.Board.IsAutoPlaying; i++) f.Seconds(1f);
        f.Settle();

        Assert.False(f.Board.IsAutoPlaying);
        Assert.Equal(BoardState.BoardStateWon, f.Board.BoardState);
        Assert.Empty(f.Exceptions);
    }
}
