namespace Brisle.Board.Engine;

/// <summary>Points of the scoring rules.</summary>
public enum GameActionScoreCase
{
    CardRevealed = 10,
    FoundationCollect1Suit = 150,
    FoundationCollect2Suits = 200,
    FoundationCollect4Suits = 250,
    UndoPenalty = 5,
}
