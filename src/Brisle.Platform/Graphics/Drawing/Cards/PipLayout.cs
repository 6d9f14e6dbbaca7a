namespace Brisle.Platform.Graphics.Drawing.Cards;

/// <summary>
/// Where the pips of a number card stand, as on a printed deck: in the pip field, x 0 (left column), 0.5
/// or 1 (right column) and y 0 (top row) to 1 (bottom row). Pips below the middle are turned, so the card
/// reads the same either way up.
/// </summary>
public static class PipLayout
{
    private const float Third = 1f / 3f;
    private static readonly (float X, float Y)[][] layouts =
    [
        [],
        [(0.5f, 0.5f)],
        [(0.5f, 0f), (0.5f, 1f)],
        [(0.5f, 0f), (0.5f, 0.5f), (0.5f, 1f)],
        [(0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f)],
        [(0f, 0f), (1f, 0f), (0.5f, 0.5f), (0f, 1f), (1f, 1f)],
        [(0f, 0f), (1f, 0f), (0f, 0.5f), (1f, 0.5f), (0f, 1f), (1f, 1f)],
        [(0f, 0f), (1f, 0f), (0.5f, 0.25f), (0f, 0.5f), (1f, 0.5f), (0f, 1f), (1f, 1f)],
        [(0f, 0f), (1f, 0f), (0.5f, 0.25f), (0f, 0.5f), (1f, 0.5f), (0.5f, 0.75f), (0f, 1f), (1f, 1f)],
        [(0f, 0f), (1f, 0f), (0f, Third), (1f, Third), (0.5f, 0.5f), (0f, 2 * Third), (1f, 2 * Third), (0f, 1f), (1f, 1f)],
        [(0f, 0f), (1f, 0f), (0.5f, Third / 2), (0f, Third), (1f, Third), (0f, 2 * Third), (1f, 2 * Third), (0.5f, 1 - Third / 2), (0f, 1f), (1f, 1f)],
    ];

    /// <summary>The pips of rank 1 (Ace) to 10; court cards have none.</summary>
    public static IReadOnlyList<(float X, float Y)> For(int rank) => rank is >= 1 and <= 10 ? layouts[rank] : [];

    public static bool IsTurned((float X, float Y) pip) => pip.Y > 0.5f;
}
