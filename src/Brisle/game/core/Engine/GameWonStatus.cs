/*
 * Grades a win so that LevelManager.CalculateXp can choose its points.
 */
namespace Brisle.Board.Engine;

public enum GameWonStatus
{
    GameWon = 0,
    FirstWinOfTheDay = 1,
    PersonalBest = 2,
}
