using Brisle.Platform.Engine;
using Brisle.Platform.Storage;
using Brisle.Utilities.Logging;

namespace Brisle.Board.Engine;

/// <summary>
/// The running game behind the board: its id, seed and suit count, the action log that makes undo
/// possible, its score keeper, and the saved game that lets it survive a restart.
/// </summary>
public sealed class GameEngine
{
    public const int DeckSize = 104;
    public const int FoundationCount = 8;
    public const int TableauCount = 10;
    public const int RunLength = 13;
    public const int MaxStockCount = 50;

    private readonly IGameBoard _board;
    private readonly GamePersistentStore _persistentStore;
    private readonly GameScoreKeeper _scoreKeeper;
    private string _gameId = string.Empty;
    private int _seedNumber = GamePersistentStore.NoGameSeedNumber;
    private SuitCount _suitCount = SuitCount.One;
    private GameActionList _registeredGameActions = new();

    public GameEngine(IGameBoard board)
    {
        _board = board ?? throw new ArgumentNullException(nameof(board));
        _persistentStore = new GamePersistentStore();
        _scoreKeeper = new GameScoreKeeper(_persistentStore);
    }

    /// <summary>Deals a new game: a fresh seed and id; returns the 104 card numbers in deal order.</summary>
    public List<int> NewGame(SuitCount suitCount)
    {
        int seed = RandomDeckCreator.GetSeedNumber(RandomDeckCreator.NewSeedRequest);
        _seedNumber = seed;
        Begin(suitCount);
        Host.Current.Log.Log("New Game: " + seed);
        Logger.Info("New Game: " + seed);
        return RandomDeckCreator.GetShuffledDeck(seed, suitCount);
    }

    /// <summary>Deals the same seed and suit count again, under a new id.</summary>
    public List<int> ReplayGame()
    {
        Begin(_suitCount);
        Logger.Info("Replay Game: " + _seedNumber);
        return RandomDeckCreator.GetShuffledDeck(_seedNumber, _suitCount);
    }

    private void Begin(SuitCount suitCount)
    {
        _gameId = Guid.NewGuid().ToString("D");
        _suitCount = suitCount;
        _registeredGameActions = new GameActionList();
        StatsKeeper.Instance.RecordGamePlay(suitCount, _scoreKeeper.DidWin, _scoreKeeper.MoveCount > 0);
        _scoreKeeper.GameStarted(suitCount);
        GameActionPool.ReleaseAllGameActions();
    }

    /// <summary>
    /// Reads the saved game and takes it over, or throws <see cref="InvalidDataException"/> and changes
    /// nothing when it is absent, unreadable or does not describe a whole deal (the board then deals afresh).
    /// </summary>
    public GameShadowBoard LoadGame()
    {
        string id = _persistentStore.GetGameId();
        int seed = _persistentStore.GetSeedNumber();
        SuitCount suitCount = _persistentStore.GetSuitCount();
        GameShadowBoard? record;
        try
        {
            record = _persistentStore.GetShadowBoard();
        }
        catch (JsonRecordException ex)
        {
            throw new InvalidDataException("The saved game cannot be read: " + ex.Message, ex);
        }
        SavedGameCheck.Verify(seed, suitCount, record);
        GameActionList? actions = ReadActionsOrNone();

        _gameId = id;
        _seedNumber = seed;
        _suitCount = suitCount;
        _registeredGameActions = actions ?? new GameActionList();
        _scoreKeeper.GameLoaded();
        return record!;
    }

    // The log only makes undo possible: a damaged one costs the undo history, not the board, score or time.
    private GameActionList? ReadActionsOrNone()
    {
        try
        {
            return _persistentStore.GetGameActions();
        }
        catch (JsonRecordException ex)
        {
            string warning = "The saved action log cannot be read, the game goes on with nothing to undo: " + ex.Message;
            Host.Current.Log.Warning(warning);
            Logger.Warn(warning);
            return null;
        }
    }

    public void SaveGame()
    {
        _persistentStore.SaveGame(_seedNumber, _suitCount, _gameId, _board.CreateGameShadowBoard(), _registeredGameActions);
        CurrentGameScore score = _scoreKeeper.GetCurrentGameScore();
        _persistentStore.SetGameDuration(score.Duration);
        _persistentStore.SetGameScore(score.Score);
        _persistentStore.SetGameMoveCount(score.MoveCount);
    }

    public bool IsSaveGameExist() => _persistentStore.IsSaveGameExist();

    /// <summary>Appends the action to the log, scores it and saves the game.</summary>
    public void RegisterGameAction(GameAction gameAction)
    {
        _registeredGameActions.gameActions.Add(gameAction);
        _scoreKeeper.GameActionSubmitted(gameAction);
        SaveGame();
    }

    /// <summary>
    /// Takes the last action off the log and charges its undo, or returns null when there is none. An
    /// action whose card or source holder the board does not have, or that the table cannot take back as it
    /// lies (a damaged saved log), cannot be carried out: it is dropped with a warning and the one before it
    /// is undone instead.
    /// </summary>
    public GameAction? UndoGameAction()
    {
        List<GameAction> log = _registeredGameActions.gameActions;
        while (log.Count > 0)
        {
            GameAction? action = log[^1];
            log.RemoveAt(log.Count - 1);
            if (action != null && CanUndo(action))
            {
                _scoreKeeper.GameActionUndone(action);
                return action;
            }
            // A saved log may hold a null entry ("gameActions":[null]): nothing to carry out either.
            string dropped = action == null
                ? "Undo: dropped an empty action"
                : !IsOnBoard(action)
                    ? $"Undo: dropped an action whose card {action.CardRawIndex} or holder {action.FromCardHolderRawIndex} is not on the board"
                    : action.FromCardHolderRawIndex == GameAction.StockRawIndex
                        ? "Undo: dropped a row deal that the table cannot take back"
                        : $"Undo: dropped an action whose card {action.CardRawIndex} the table cannot take back to holder {action.FromCardHolderRawIndex}";
            Host.Current.Log.Warning(dropped);
            Logger.Warn(dropped);
        }
        return null;
    }

    // A damaged log can also name a row deal onto an empty column or over a full stock, or a card lying face
    // down or in the stock: carried out, those would leave a card in two places or a stock of broken piles.
    private bool CanUndo(GameAction action) => IsOnBoard(action) && _board.CanTakeBack(action);

    private bool IsOnBoard(GameAction action) =>
        action.FromCardHolderRawIndex == GameAction.StockRawIndex ||
        (_board.HasCard(action.CardRawIndex) && _board.HasCardHolder(action.FromCardHolderRawIndex));

    /// <summary>Closes a won game: final score and statistics, and the saved game is erased.</summary>
    public void GameWon()
    {
        _registeredGameActions = new GameActionList();
        GameActionPool.ReleaseAllGameActions();
        _scoreKeeper.GameWon();
        _persistentStore.ResetPersistentData();
    }

    public CurrentGameScore GetCurrentGameScore() => _scoreKeeper.GetCurrentGameScore();

    public GameEndStats GetGameEndStats() => StatsKeeper.Instance.GameEndStats;

    public int GetSeedNumber() => _seedNumber;

    public SuitCount GetSuitCount() => _suitCount;

    public string GetGameId() => _gameId;

    public GameScoreKeeper GetScoreKeeper() => _scoreKeeper;

    /// <summary>The action log (read-only use: the hint and tests look at it).</summary>
    public GameActionList GetGameActions() => _registeredGameActions;
}
