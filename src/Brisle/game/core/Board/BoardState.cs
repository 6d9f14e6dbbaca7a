/*
 * Tells a won board from one in play, which is the default value.
 */
namespace Brisle.Board;

public enum BoardState
{
    BoardStatePlaying = 0,
    BoardStateWon = 1,
}
