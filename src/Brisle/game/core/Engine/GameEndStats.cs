namespace Brisle.Board.Engine;

/// <summary>The last finished game, as the end-of-game screen shows it.</summary>
public struct GameEndStats
{
    public bool IsBestDuration;
    public bool IsBestScore;
    public bool IsBestMoveCount;
    public int Duration;
    public int MoveCount;
    public int Score;
    public SuitCount SuitCount;
    public GameWonStatus GameWonStatus;
}
