/*
 * Derives the right and top edges from corner and size, and builds point tests and overlaps on
 * them.
 */
namespace Brisle.Platform.Graphics.Drawing;

/// <summary>A rectangle in screen pixels: (X, Y) is its bottom-left corner, y up.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Top => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>
    /// Left and bottom edges count as inside, right and top do not.
    /// </summary>
    public bool Contains(float x, float y) => x >= X && x < Right && y >= Y && y < Top;

    public ScreenRect Intersect(ScreenRect other)
    {
        float x = Math.Max(X, other.X), y = Math.Max(Y, other.Y);
        float r = Math.Min(Right, other.Right), t = Math.Min(Top, other.Top);
        // Disjoint spans 0..10 and 20..30 give max(0, 10 - 20) = 0, so IsEmpty holds.
        return new ScreenRect(x, y, Math.Max(0, r - x), Math.Max(0, t - y));
    }
}
