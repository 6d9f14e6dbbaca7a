namespace Brisle.Board.Engine;

/// <summary>The running game's seconds, score and moves.</summary>
public readonly record struct CurrentGameScore(int Duration, int Score, int MoveCount);
