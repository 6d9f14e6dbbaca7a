/*
 * Runs GameEngine over the preference store of a GameTestHost, through dealing, logging and
 * undoing moves, saving, restoring, winning and refusing damaged saves. NewEngine pairs an engine
 * with a FakeBoard. Where a layout matters, the test hands the deck from NewGame to DealFrom
 * before the engine saves, because the saved board is the FakeBoard's Layout. A restart is played
 * by a new engine over the same store, in some tests through a second host on the same data path.
 * CurrentGameScore holds seconds, points and moves, in that order.
 */
using System.Text.RegularExpressions;
using Brisle.Board.Engine;
using Brisle.Platform.Storage;
using Brisle.Utilities;

namespace Brisle.Tests.game.core.Engine;

public class GameEngineTests
{
    private static readonly string[] SavedGameKeys =
        { "SeedNumber", "ShadowBoardString", "GameActionsString", "GameId", "SuitCount", "GameDuration", "GameScore", "GameMoveCount" };

    private static (GameEngine, FakeBoard) NewEngine()
    {
        var board = new FakeBoard();
        return (new GameEngine(board), board);
    }

    private static GameAction Move(int from, int to, int card, bool broke = false) =>
        new() { FromCardHolderRawIndex = from, ToCardHolderRawIndex = to, CardRawIndex = card, DidBreakHolderStructure = broke };

    [Fact]
    public void TheSavedRecordsAreCompactJsonInDeclarationOrder()
    {
        var board = new GameShadowBoard
        {
            stock = new() { 94, 93, 92 },
            foundations = new() { new(), new() { foundation = new() { 13, 12, 11, 10, 9, 8, 7, 6, 5, 4, 3, 2, 1 } } },
            tableaus = new() { new() { closeCards = new() { 40, 17 }, openCards = new() { 52, 51 } } },
        };
        // The names are part of the stored format, lower-case first letters for the lists and
        // upper-case ones for an action's fields. Renaming or reordering a member changes this
        // text. An empty foundation is written as an empty list, not left out.
        Assert.Equal("{\"stock\":[94,93,92],\"foundations\":[{\"foundation\":[]},{\"foundation\":[13,12,11,10,9,8,7,6,5,4,3,2,1]}]," +
                     "\"tableaus\":[{\"closeCards\":[40,17],\"openCards\":[52,51]}]}", JsonRecord.ToJson(board));
        var log = new GameActionList { gameActions = { Move(104, 101, 23, true), Move(999, 0, 0) } };
        Assert.Equal("{\"gameActions\":[{\"FromCardHolderRawIndex\":104,\"ToCardHolderRawIndex\":101,\"CardRawIndex\":23,\"DidBreakHolderStructure\":true}," +
                     "{\"FromCardHolderRawIndex\":999,\"ToCardHolderRawIndex\":0,\"CardRawIndex\":0,\"DidBreakHolderStructure\":false}]}", JsonRecord.ToJson(log));
    }

    [Fact]
    public void AGameSavedBeforeARestartIsRestoredByANewEngineOverTheSameStore()
    {
        // These outlive the first host, which is disposed before the second opens the same data
        // path, so the second run can only know what reached the disk.
        string data;
        GameShadowBoard saved;
        string id;
        int seed;
        using (var host = new GameTestHost())
        {
            data = host.DataPath;
            (GameEngine engine, FakeBoard board) = NewEngine();
            Assert.False(engine.IsSaveGameExist());
            List<int> deck = engine.NewGame(SuitCount.Two);
            board.DealFrom(deck);
            engine.SaveGame();
            // This move earns 10 points because it broke its holder's structure, and the next one
            // earns none. Both count as moves, which gives the 10 points and 2 moves expected
            // after the restore.
            engine.RegisterGameAction(Move(100, 101, deck[5], broke: true));
            engine.RegisterGameAction(Move(999, 0, 0));
            (saved, id, seed) = (board.Layout, engine.GetGameId(), engine.GetSeedNumber());
            Assert.Matches(new Regex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$"), id);
            // Nothing is left unflushed although the test never calls Save: the engine itself
            // writes out what it sets.
            Assert.False(host.Prefs.IsDirty);
        }
        using (var host = new GameTestHost(data))
        {
            (GameEngine engine, _) = NewEngine();
            Assert.True(engine.IsSaveGameExist());
            GameShadowBoard restored = engine.LoadGame();
            Assert.Equal(JsonRecord.ToJson(saved), JsonRecord.ToJson(restored));
            Assert.Equal((id, seed, SuitCount.Two), (engine.GetGameId(), engine.GetSeedNumber(), engine.GetSuitCount()));
            Assert.Equal(new CurrentGameScore(0, 10, 2), engine.GetCurrentGameScore());
            // The log comes back in the order of registration, which undo relies on to take the
            // newest action first.
            Assert.Equal(new[] { 100, 999 }, engine.GetGameActions().gameActions.Select(a => a.FromCardHolderRawIndex));

            GameAction? undone = engine.UndoGameAction();
            Assert.Equal(999, undone!.FromCardHolderRawIndex);
            // The undone action was worth 0 points, so only the fixed cost of 5 comes off: 10 - 0
            // - 5 = 5. The undo is itself a move, the third.
            Assert.Equal(new CurrentGameScore(0, 5, 3), engine.GetCurrentGameScore());
        }
    }

    [Fact]
    public void AFreshDealSavesEightEmptyFoundationsAndAnEmptyActionTextRestoresWithAnEmptyLog()
    {
        using var host = new GameTestHost();
        (GameEngine engine, FakeBoard board) = NewEngine();
        board.DealFrom(engine.NewGame(SuitCount.One));
        engine.SaveGame();
        string eight = string.Join(",", Enumerable.Repeat("{\"foundation\":[]}", 8));
        // The foundations must be stored as eight empty entries even before any card reaches them,
        // because a save with seven or nine is refused at load.
        Assert.Contains("\"foundations\":[" + eight + "],\"tableaus\":", host.Prefs.GetString("ShadowBoardString"));
        host.Prefs.SetString("GameActionsString", "");
        (GameEngine restored, _) = NewEngine();
        restored.LoadGame();
        Assert.Empty(restored.GetGameActions().gameActions);
        Assert.Null(restored.UndoGameAction());
        // An undo that finds nothing is not counted as a move.
        Assert.Equal(0, restored.GetCurrentGameScore().MoveCount);
    }

    [Fact]
    public void AReplayKeepsSeedAndSuitsUnderANewIdAndDealsTheSameDeck()
    {
        using var host = new GameTestHost();
        (GameEngine engine, _) = NewEngine();
        List<int> first = engine.NewGame(SuitCount.Four);
        (string id, int seed) = (engine.GetGameId(), engine.GetSeedNumber());
        List<int> again = engine.ReplayGame();
        Assert.Equal(first, again);
        Assert.Equal((seed, SuitCount.Four), (engine.GetSeedNumber(), engine.GetSuitCount()));
        Assert.NotEqual(id, engine.GetGameId());
        // The deck depends on nothing but the seed and the suit count, which is why a replay needs
        // to keep only those two.
        Assert.Equal(RandomDeckCreator.GetShuffledDeck(seed, SuitCount.Four), first);
    }

    [Fact]
    public void ANewGameDealIsLoggedWithItsSeed()
    {
        using var host = new GameTestHost();
        // Capturing starts before the deal, because the deal writes the line looked for.
        List<string> log = host.CaptureLog();
        (GameEngine engine, _) = NewEngine();
        engine.NewGame(SuitCount.One);
        Assert.Contains($"Log: New Game: {engine.GetSeedNumber()}", log);
    }

    [Fact]
    public void AWinErasesTheSavedGameButTheSuitCount()
    {
        using var host = new GameTestHost();
        (GameEngine engine, FakeBoard board) = NewEngine();
        board.DealFrom(engine.NewGame(SuitCount.Four));
        // Gives the store a log, a score and a move count, so that the win has something to erase.
        engine.RegisterGameAction(Move(100, 101, board.Layout.tableaus[0].openCards[0]));
        engine.GameWon();
        Assert.False(engine.IsSaveGameExist());
        // The seed goes to -1, the value that IsSaveGameExist takes for no saved game, while the
        // other keys read as empty text or 0.
        Assert.Equal((-1, "", "", "", 0, 0, 0), (host.Prefs.GetInt("SeedNumber"), host.Prefs.GetString("ShadowBoardString"),
            host.Prefs.GetString("GameActionsString"), host.Prefs.GetString("GameId"),
            host.Prefs.GetInt("GameDuration"), host.Prefs.GetInt("GameScore"), host.Prefs.GetInt("GameMoveCount")));
        Assert.Equal(4, host.Prefs.GetInt("SuitCount"));
        Assert.False(host.Prefs.IsDirty);
        // The log held by the engine is emptied too, not just the stored one, so a won game cannot
        // be undone.
        Assert.Null(engine.UndoGameAction());
    }

    [Fact]
    public void UndoOnAnEmptyLogChangesNothing()
    {
        using var host = new GameTestHost();
        (GameEngine engine, _) = NewEngine();
        engine.NewGame(SuitCount.One);
        Assert.Null(engine.UndoGameAction());
        // The score cannot fall below zero, so the 5 points of a wrongly charged undo would not
        // show here. The move count of 0 is what proves that nothing was counted.
        Assert.Equal(new CurrentGameScore(0, 0, 0), engine.GetCurrentGameScore());
    }

    [Fact]
    public void AnActionWhoseCardOrHolderIsNotOnTheBoardIsDroppedAtUndoWithAWarning()
    {
        using var host = new GameTestHost();
        List<string> log = host.CaptureLog();
        (GameEngine engine, FakeBoard board) = NewEngine();
        board.DealFrom(engine.NewGame(SuitCount.One));
        // The face-up card of column 3, whose holder index is 103, makes the first action one that
        // the board can still undo.
        int card = board.Layout.tableaus[3].openCards[0];
        engine.RegisterGameAction(Move(103, 104, card, broke: true));
        engine.RegisterGameAction(Move(55, 104, card));   // no such holder
        engine.RegisterGameAction(Move(104, 105, 999));   // no such card
        // A null entry in the stored log has neither.
        host.Prefs.SetString("GameActionsString", host.Prefs.GetString("GameActionsString").Replace("}]}", "},null]}"));

        // The replacement above put the null behind the last action, so the stored log now holds
        // one good action followed by three that cannot be undone.
        var restored = new GameEngine(board); // the next run, over the same store and table
        restored.LoadGame();
        // One call works back from the newest entry: it drops the null, the unknown card and the
        // unknown holder, then undoes and returns the move from 103.
        GameAction? undone = restored.UndoGameAction();
        Assert.Equal((103, card), (undone!.FromCardHolderRawIndex, undone.CardRawIndex));
        Assert.Equal(3, log.Count(l => l.StartsWith("Warning: Undo: dropped", StringComparison.Ordinal)));
        Assert.Contains("Warning: Undo: dropped an empty action", log);
        Assert.Empty(restored.GetGameActions().gameActions);
        // The three registered moves made 10 points. Dropped entries cost nothing and count for
        // nothing, so only the real undo is charged: 10 - 10 - 5 stops at 0, and the moves go from
        // 3 to 4.
        Assert.Equal(new CurrentGameScore(0, 0, 4), restored.GetCurrentGameScore());
    }

    [Theory]
    [InlineData(null)]
    [InlineData(-1)]
    public void NoStoredSeedOrMinusOneMeansNoSavedGame(int? seed)
    {
        using var host = new GameTestHost();
        if (seed is int s) host.Prefs.SetInt("SeedNumber", s);
        // A board text is present in both cases, so the answer rests on the seed alone.
        host.Prefs.SetString("ShadowBoardString", "{}");
        Assert.False(NewEngine().Item1.IsSaveGameExist());
    }

    // Each case damages an otherwise valid one-suit save.
    public static TheoryData<string, Action<GameTestHost, GameShadowBoard>> DamagedSaves => new()
    {
        { "unreadable board text", (h, _) => h.Prefs.SetString("ShadowBoardString", "{\"stock\":[1,2") },
        { "board of the wrong shape", (h, _) => h.Prefs.SetString("ShadowBoardString", "{\"stock\":\"all\"}") },
        { "no board text", (h, _) => h.Prefs.DeleteKey("ShadowBoardString") },
        { "a null foundation", (h, b) => Store(h, JsonRecord.ToJson(b).Replace("{\"foundation\":[]}", "null")) },
        { "103 cards", (h, b) => { b.tableaus[9].closeCards.RemoveAt(0); Store(h, b); } },
        { "105 cards", (h, b) => { b.tableaus[9].closeCards.Add(400); Store(h, b); } },
        { "a duplicate in place of a card", (h, b) => { b.tableaus[9].closeCards[0] = b.tableaus[8].closeCards[0]; Store(h, b); } },
        { "a card of another suit count", (h, b) => { b.tableaus[9].closeCards[0] = 14; Store(h, b); } },
        { "suit count 3", (h, _) => h.Prefs.SetInt("SuitCount", 3) },
        { "suit count 0", (h, _) => h.Prefs.SetInt("SuitCount", 0) },
        { "seed 400000", (h, _) => h.Prefs.SetInt("SeedNumber", 400_000) },
        { "seed -2", (h, _) => h.Prefs.SetInt("SeedNumber", -2) },
        { "a stock of 45", (h, b) => { MoveCards(b.stock, b.tableaus[0].openCards, 5); Store(h, b); } },
        { "a stock of 60", (h, b) => { MoveCards(b.tableaus[0].closeCards, b.stock, 5); MoveCards(b.tableaus[1].closeCards, b.stock, 5); Store(h, b); } },
        { "a foundation of 12", (h, b) => { MoveCards(b.stock, b.foundations[0].foundation, 12); Store(h, b); } },
        { "a foundation of 13 with the Ace on top", (h, b) => { CollectSuit(b, 0); b.foundations[0].foundation.Reverse(); Store(h, b); } },
        { "a foundation of 13 out of order", (h, b) => { CollectSuit(b, 0); (b.foundations[0].foundation[3], b.foundations[0].foundation[4]) = (b.foundations[0].foundation[4], b.foundations[0].foundation[3]); Store(h, b); } },
        { "a column with no face-up card", (h, b) => { MoveCards(b.tableaus[4].openCards, b.tableaus[5].openCards, 1); Store(h, b); } },
        { "seven foundations", (h, b) => { b.foundations.RemoveAt(7); Store(h, b); } },
        { "nine foundations", (h, b) => { b.foundations.Add(new()); Store(h, b); } },
        { "nine columns", (h, b) => { b.tableaus[8].openCards.AddRange(b.tableaus[9].closeCards.Concat(b.tableaus[9].openCards)); b.tableaus.RemoveAt(9); Store(h, b); } },
        { "eleven columns", (h, b) => { b.tableaus.Add(new()); Store(h, b); } },
    };

    /// <summary>
    /// A case changes the board read back from the save and stores it again, leaving the seed, suit
    /// count and log as they were, so that its own damage is the only reason to refuse the save.
    /// </summary>
    private static void Store(GameTestHost host, GameShadowBoard board) => Store(host, JsonRecord.ToJson(board));
    private static void Store(GameTestHost host, string json) => host.Prefs.SetString("ShadowBoardString", json);

    /// <summary>
    /// Takes cards from the front of one list and appends them to the other in the same order. The
    /// source must hold at least count cards, or RemoveRange throws after the cards were already
    /// added. Moving 5 out of the dealt stock of 50 gives the case with 45.
    /// </summary>
    private static void MoveCards(List<int> from, List<int> to, int count)
    {
        to.AddRange(from.Take(count));
        from.RemoveRange(0, count);
    }

    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void ADamagedSaveFailsTheRestoreAndAFreshDealLeavesStatisticsLevelsAndSettingsAlone(
        string damage, Action<GameTestHost, GameShadowBoard> spoil)
    {
        string data;
        using (var before = new GameTestHost())
        {
            data = before.DataPath;
            (GameEngine first, FakeBoard board) = NewEngine();
            board.DealFrom(first.NewGame(SuitCount.One));
            // Leaves 10 points, one move and a one-entry log in the store, so the zeros expected
            // after the failed load differ from what was saved.
            first.RegisterGameAction(Move(100, 101, board.Layout.tableaus[0].openCards[0], broke: true));
            before.Prefs.SetString("OneSuitStats", "{\"gamesWon\":3,\"gamesPlayed\":7,\"bestScore\":5420,\"leastMoves\":142,\"bestTime\":388,\"currentWinningStreak\":2,\"longestWinningStreak\":2,\"totalTime\":0}");
            before.Prefs.SetString("TwoSuitStats", "{\"gamesWon\":1,\"gamesPlayed\":4,\"bestScore\":900,\"leastMoves\":300,\"bestTime\":999,\"currentWinningStreak\":1,\"longestWinningStreak\":1,\"totalTime\":0}");
            before.Prefs.SetString("FourSuitStats", "{\"gamesWon\":0,\"gamesPlayed\":2,\"bestScore\":0,\"leastMoves\":0,\"bestTime\":0,\"currentWinningStreak\":0,\"longestWinningStreak\":0,\"totalTime\":0}");
            before.Prefs.SetInt("TotalDurationStat", 1234);
            before.Prefs.SetString("GameWonDate", "12/31/2025");
            before.Prefs.SetInt("PlayerLevel", 7);
            before.Prefs.SetInt("PlayerXP", 120);
            before.Prefs.SetString("Settings", "01010001");
            // The case gets a board parsed from the stored text, so its edits never touch the
            // FakeBoard's own layout.
            spoil(before, JsonRecord.FromJson<GameShadowBoard>(before.Prefs.GetString("ShadowBoardString")));
            // The case and the lines before it wrote straight to the preferences, past the engine,
            // so they must be flushed here for the next host to find them.
            before.Prefs.Save();
        }

        // The next run: a new engine over the same store.
        using var host = new GameTestHost(data);
        string[] keep = { "OneSuitStats", "TwoSuitStats", "FourSuitStats", "TotalDurationStat", "GameWonDate", "PlayerLevel", "PlayerXP", "Settings" };
        Dictionary<string, string> stored = keep.ToDictionary(k => k, k => Read(host, k));
        (GameEngine engine, FakeBoard fresh) = NewEngine();
        // The existence check does not judge the content: a damaged save still counts as existing,
        // and it is LoadGame that refuses it. The negative seed is excused, since it may already
        // read as no saved game.
        Assert.True(engine.IsSaveGameExist() || damage.StartsWith("seed -", StringComparison.Ordinal));
        var ex = Assert.ThrowsAny<InvalidDataException>(() => engine.LoadGame());
        Assert.False(string.IsNullOrWhiteSpace(ex.Message), damage);
        // The refused load must not leave half a game behind: the stored 10 points and one move do
        // not reach the engine.
        Assert.Equal(new CurrentGameScore(0, 0, 0), engine.GetCurrentGameScore());

        // The new deal follows the player's setting, which gives two suits here, and not the one
        // suit of the damaged save.
        fresh.DealFrom(engine.NewGame(SettingNumberOfSuitsHelper.Instance.CurrentSuitCountSetting));
        engine.SaveGame();
        Assert.Equal(SuitCount.Two, engine.GetSuitCount());
        Assert.Equal(stored, keep.ToDictionary(k => k, k => Read(host, k)));
        // These are the streaks stored above, so giving up an unreadable game does not count as a
        // loss for either suit count.
        Assert.Equal((2, 1), (StatsKeeper.Instance.CurrentStreak(SuitCount.One), StatsKeeper.Instance.CurrentStreak(SuitCount.Two)));
        engine.LoadGame(); // the fresh deal's save is whole again
    }

    /// <summary>
    /// Gives one comparable text for keys of either type. The integer goes in as GetString's
    /// default, so a level of 7 shows as "#7" where no text is stored, and a missing key differs
    /// from one holding 0 or an empty text.
    /// </summary>
    private static string Read(GameTestHost host, string key) =>
        host.Prefs.HasKey(key) ? host.Prefs.GetString(key, "#" + host.Prefs.GetInt(key)) : "(absent)";

    // Takes the thirteen cards of one pack of the one-suit deck from wherever they lie onto foundation f,
    // King first; a column left with only face-down cards gets its last one face up.
    private static void CollectSuit(GameShadowBoard b, int f, int pack = 7)
    {
        for (int rank = 13; rank >= 1; rank--)
        {
            // Pack 7 covers the numbers 365 (Ace) to 377 (King), the highest thirteen of the
            // one-suit deck. Counting down from 377 lays the foundation in the order the load
            // accepts.
            int n = pack * 52 + rank;
            b.stock.Remove(n);
            // The single | makes both Remove calls run and binds tighter than &&, so a card is
            // turned only when this column has just lost one, has none face up and still has
            // face-down cards.
            foreach (GameShadowTableau t in b.tableaus)
                if (t.closeCards.Remove(n) | t.openCards.Remove(n) && t.openCards.Count == 0 && t.closeCards.Count > 0)
                    MoveCards(t.closeCards, t.openCards, 1);
            b.foundations[f].foundation.Add(n);
        }
        // The removals can leave a stock that is not a multiple of ten, which the load refuses as
        // it does 45. The surplus goes to column 0: 47 cards become 40, with 7 moved.
        MoveCards(b.stock, b.tableaus[0].openCards, b.stock.Count % 10);
    }

    [Fact]
    public void SavesAtTheEdgesOfTheChecksStillLoad()
    {
        using var host = new GameTestHost();
        (GameEngine engine, FakeBoard board) = NewEngine();
        board.DealFrom(engine.NewGame(SuitCount.One));
        // This is the board's own layout and not a copy, so the edits below are what SaveGame
        // stores.
        GameShadowBoard layout = board.Layout;
        CollectSuit(layout, 7);                                            // one full foundation...
        // CollectSuit takes at most 13 of the 50 stock cards and rounds down to a multiple of ten,
        // so at least 30 remain and the count moved here is 0, 10 or 20.
        MoveCards(layout.stock, layout.tableaus[2].openCards, layout.stock.Count - 30); // ...and a stock of 30
        engine.SaveGame();
        // This is the highest seed that loads, as 400,000 is refused. It is above any seed a new
        // game draws, so the load does not require the board to match the seed's deal.
        host.Prefs.SetInt("SeedNumber", 399_999);
        (GameEngine restored, _) = NewEngine();
        GameShadowBoard loaded = restored.LoadGame();
        Assert.Equal(30, loaded.stock.Count);
        Assert.Equal(399_999, restored.GetSeedNumber());
    }

    [Theory]
    [InlineData("{\"gameActions\":[{]}")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    public void ADamagedActionLogKeepsTheBoardScoreMovesAndTimeWithNothingToUndo(string damaged)
    {
        using var host = new GameTestHost();
        (GameEngine first, FakeBoard board) = NewEngine();
        board.DealFrom(first.NewGame(SuitCount.One));
        first.RegisterGameAction(Move(100, 101, board.Layout.tableaus[0].openCards[0], broke: true));
        // Set directly, so the restore has a play time to bring back that differs from zero.
        host.Prefs.SetInt("GameDuration", 75);
        string savedBoard = host.Prefs.GetString("ShadowBoardString");
        host.Prefs.SetString("GameActionsString", damaged);
        List<string> log = host.CaptureLog();

        (GameEngine restored, _) = NewEngine();
        // Unlike a damaged board, a damaged log does not make the load throw. It is replaced by an
        // empty one and the game stays playable.
        GameShadowBoard loaded = restored.LoadGame();

        Assert.Equal(savedBoard, JsonRecord.ToJson(loaded));
        // Seconds, points and moves come from their own keys. Were they worked out from the log,
        // its loss would turn the 10 points and one move into zeros.
        Assert.Equal(new CurrentGameScore(75, 10, 1), restored.GetCurrentGameScore());
        Assert.Empty(restored.GetGameActions().gameActions);
        Assert.Null(restored.UndoGameAction());
        // Exactly one warning covers the lost log, and the undo that found nothing adds none.
        Assert.Single(log, l => l.StartsWith("Warning:", StringComparison.Ordinal));
    }

    [Fact]
    public void ARefusedFlushIsLoggedAndTheGameGoesOnWithItsValuesInMemory()
    {
        using var host = new GameTestHost();
        List<string> log = host.CaptureLog();
        Directory.CreateDirectory(host.Prefs.Path); // the store's file cannot be replaced
        (GameEngine engine, FakeBoard board) = NewEngine();
        board.DealFrom(engine.NewGame(SuitCount.One));
        engine.RegisterGameAction(Move(100, 101, board.Layout.tableaus[0].openCards[0], broke: true));
        // The failed write ends in an error line and not in an exception, so the deal and the move
        // above run through.
        Assert.Contains(log, l => l.StartsWith("Error: The preferences could not be written", StringComparison.Ordinal));
        Assert.Equal(10, host.Prefs.GetInt("GameScore"));
    }
}
