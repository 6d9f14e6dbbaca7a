/*
 * Values differ from the pack order, so CardModel maps them by switch.
 */
namespace Brisle.Board.Cards;

public enum SuitType
{
    None = 0,
    Spades = 1,
    Diamonds = 2,
    Hearts = 3,
    Clubs = 4,
}
