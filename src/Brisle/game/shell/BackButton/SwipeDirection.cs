/*
 * Combines swipe directions as bit flags: Horizontal 3 is 1 + 2, Vertical 20 is 4 + 16.
 */
namespace Brisle.Utilities.BackButton;

[Flags]
public enum SwipeDirection
{
    Left = 1,
    Right = 2,
    Up = 4,
    Down = 16,
    Horizontal = 3,
    Vertical = 20,
    All = 23,
}
