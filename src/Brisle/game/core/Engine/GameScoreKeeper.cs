/*
 * Turns the game's actions and clock ticks into a score, a move count and a duration, and reports
 * the start, the end and the play time of games to StatsKeeper. GameEngine starts or loads a game
 * first, then passes in each action or undo, and finally the win. The clock runs from the first
 * action, not from the deal, and calls Tick. Score and moves are held in memory for GameEngine to
 * save, whereas Tick also stores the duration itself.
 */
using Brisle.Utilities;

namespace Brisle.Board.Engine;

/// <summary>
/// Score, moves and seconds of the running game. Every recorded or undone action and every clock second
/// broadcasts "ScoreUpdated"; a win adds the time bonus and hands the game to the statistics.
/// </summary>
public sealed class GameScoreKeeper : ITessarineStopwatchSubscriber
{
    public const int TimeBonus = 1_000_000;

    private readonly GamePersistentStore _persistentStore;
    private TessarineStopwatch? _stopwatch;
    private int _loadedDuration;
    private int _duration;
    private int _score;
    private int _moveCount;
    private bool _gameWon;
    private SuitCount _suitCount = SuitCount.One;

    public GameScoreKeeper(GamePersistentStore persistentStore)
    {
        _persistentStore = persistentStore;
        // Read for its side effect: the property subscribes this keeper if the stopwatch already
        // exists.
        _ = Stopwatch;
    }

    public bool DidWin => _gameWon;
    public int MoveCount => _moveCount;
    public int Duration => _duration;
    public int Score => _score;

    // Found once; a keeper made before the scene's stopwatch exists finds and joins it on first use.
    private TessarineStopwatch? Stopwatch
    {
        get
        {
            if (_stopwatch is { IsDestroyed: false }) return _stopwatch;
            _stopwatch = TessarineStopwatch.MainStopwatch;
            _stopwatch?.AddSubscriber(this);
            return _stopwatch;
        }
    }

    public void GameStarted(SuitCount suitCount)
    {
        // A won game has already counted its seconds and set the duration to 0.
        if (_duration != 0 || !_gameWon)
        {
            Stopwatch?.StopTimer();
            // Must come before the resets below, which would lose both the seconds and the suit
            // count they belong to.
            StatsKeeper.Instance.RecordPlayTime(_duration, _suitCount);
        }
        _loadedDuration = 0;
        _duration = 0;
        _score = 0;
        _moveCount = 0;
        _gameWon = false;
        _suitCount = suitCount;
        TessarineMessenger.Broadcast(TessarineMessengerEvents.ScoreUpdated);
    }

    public void GameLoaded()
    {
        _loadedDuration = _persistentStore.GetGameDuration();
        _duration = _loadedDuration;
        _score = _persistentStore.GetGameScore();
        _moveCount = _persistentStore.GetGameMoveCount();
        _suitCount = _persistentStore.GetSuitCount();
        // A save without moves leaves the clock still; GameActionSubmitted starts it on the first
        // action.
        if (_moveCount > 0) Stopwatch?.StartTimer();
    }

    public void GameWon()
    {
        _gameWon = true;
        Stopwatch?.StopTimer();
        // Integer division: a win in 300 seconds adds 3333 points. The test keeps a duration of 0
        // from dividing by zero.
        if (_duration > 0) _score += TimeBonus / _duration;
        _score = Math.Max(0, _score);
        StatsKeeper.Instance.RecordCompletedGame(GetCurrentGameScore(), _suitCount);
        // Cleared only after the statistics have received the score with its real seconds; from
        // here on GetCurrentGameScore reports a duration of 0.
        _duration = 0;
    }

    public void GameActionSubmitted(GameAction gameAction)
    {
        // True only for the first action of a game: undos raise the count too, so it does not fall
        // back to 0 before the next start or load.
        if (_moveCount++ == 0)
        {
            StatsKeeper.Instance.GameStarted(_suitCount);
            Stopwatch?.StartTimer();
        }
        UpdateScore(GetScoreForGameAction(gameAction));
        TessarineMessenger.Broadcast(TessarineMessengerEvents.ScoreUpdated);
    }

    public void GameActionUndone(GameAction gameAction)
    {
        _moveCount++;
        // The points are computed again, not remembered, so the action must still be as it was
        // when scored. Doing and undoing a move costs the penalty, unless the floor at 0 cuts the
        // loss short.
        UpdateScore(-GetScoreForGameAction(gameAction) - (int)GameActionScoreCase.UndoPenalty);
        TessarineMessenger.Broadcast(TessarineMessengerEvents.ScoreUpdated);
    }

    public void Tick(int time)
    {
        // Ticks count from the stopwatch's own start, so earlier seconds are added: 120 loaded and
        // a tick of 5 give 125.
        _duration = _loadedDuration + time;
        _persistentStore.SetGameDuration(_duration);
        TessarineMessenger.Broadcast(TessarineMessengerEvents.ScoreUpdated);
    }

    public CurrentGameScore GetCurrentGameScore() => new(_duration, _score, _moveCount);

    public int GetScoreForGameAction(GameAction gameAction)
    {
        // The two rewards add up when one action both sets this flag and touches a foundation.
        int points = gameAction.DidBreakHolderStructure ? (int)GameActionScoreCase.CardRevealed : 0;
        if (IsCollectMove(gameAction))
        {
            points += _suitCount switch
            {
                SuitCount.One => (int)GameActionScoreCase.FoundationCollect1Suit,
                SuitCount.Two => (int)GameActionScoreCase.FoundationCollect2Suits,
                SuitCount.Four => (int)GameActionScoreCase.FoundationCollect4Suits,
                _ => 0,
            };
        }
        return points;
    }

    /// <summary>A move into or out of a foundation (holder numbers 10 to 17).</summary>
    public bool IsCollectMove(GameAction gameAction) =>
        IsFoundation(gameAction.FromCardHolderRawIndex) || IsFoundation(gameAction.ToCardHolderRawIndex);

    /// <summary>
    /// What falls below 0 is forgotten: 30 with a change of -50 becomes 0, and a later gain of 10
    /// gives 10. Listeners are not told here; the callers broadcast.
    /// </summary>
    public void UpdateScore(int scoreChange) => _score = Math.Max(0, _score + scoreChange);

    private static bool IsFoundation(int holderRawIndex) => holderRawIndex is >= 10 and <= 17;
}
