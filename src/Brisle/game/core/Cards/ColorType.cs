/*
 * Colour that CardModel derives from the suit; None for no suit.
 */
namespace Brisle.Board.Cards;

public enum ColorType
{
    None = 0,
    Black = 1,
    Red = 2,
}
