using System.Numerics;

namespace Brisle.Platform.Android;

/// <summary>
/// Where the simulated phone's screen lies in a desktop window: the largest centred area whose width is at
/// most <see cref="MaxAspect"/> of its height, since the game is made for a phone that stays portrait. A
/// window narrower than that is the screen itself; a wider one shows the screen in its middle, with a
/// surround that takes no input. Window pixels run from the top-left corner, y down.
/// </summary>
public readonly record struct PhoneScreenArea(int X, int Y, int Width, int Height)
{
    /// <summary>The widest screen shape, width to height: the tablet's 3 : 4.</summary>
    public const float MaxAspect = 0.75f;

    public static PhoneScreenArea Fit(int windowWidth, int windowHeight)
    {
        int w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        // The exact product keeps a window of exactly 3 : 4 whole, with no pixel lost to rounding.
        if ((long)w * 4 <= (long)h * 3) return new PhoneScreenArea(0, 0, w, h);
        int width = Math.Max(1, (int)((long)h * 3 / 4));
        return new PhoneScreenArea((w - width) / 2, 0, width, h);
    }

    public bool Contains(float windowX, float windowY) =>
        windowX >= X && windowX < X + Width && windowY >= Y && windowY < Y + Height;

    /// <summary>A window point as a screen point (pixels from the screen's bottom-left corner, y up).</summary>
    public Vector2 ToScreen(float windowX, float windowY) => new(windowX - X, Y + Height - windowY);

    /// <summary>As <see cref="ToScreen"/>, held to the screen's edges: a finger cannot leave the glass.</summary>
    public Vector2 ToScreenClamped(float windowX, float windowY)
    {
        Vector2 p = ToScreen(windowX, windowY);
        return new Vector2(Math.Clamp(p.X, 0f, Width - 1f), Math.Clamp(p.Y, 0f, Height - 1f));
    }
}
