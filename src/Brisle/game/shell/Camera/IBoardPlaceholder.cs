using System.Numerics;

namespace Brisle.Utilities;

/// <summary>
/// The layer that knows where the board's top edge belongs on the screen (the main canvas, on the object
/// tagged "ScreenCanvas"): below the banner, the top inset and the scoreboard.
/// </summary>
public interface IBoardPlaceholder
{
    /// <summary>A screen point in pixels, (0, y, 0).</summary>
    Vector3 BoardPlaceholderPosition();
}
