/*
 * Names how many suits a game uses; each value equals its count.
 */
namespace Brisle.Board.Engine;

public enum SuitCount
{
    One = 1,
    Two = 2,
    Four = 4,
}
