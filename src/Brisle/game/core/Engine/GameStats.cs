namespace Brisle.Board.Engine;

/// <summary>Statistics of one suit count (stored as JSON, keys in this order).</summary>
public sealed class GameStats
{
    public int gamesWon;
    /// <summary>Games in which at least one move was made.</summary>
    public int gamesPlayed;
    public int bestScore;
    /// <summary>0 until the first win.</summary>
    public int leastMoves;
    /// <summary>Seconds; 0 until the first win.</summary>
    public int bestTime;
    /// <summary>Wins since the last abandoned game.</summary>
    public int currentWinningStreak;
    public int longestWinningStreak;
    /// <summary>Kept in the stored record, always 0: the play time is kept apart, over all suit counts.</summary>
    public int totalTime;
}
