namespace Brisle.Platform.Graphics;

/// <summary>
/// The device screen as the game sees it: its size in pixels. The backend sets it at start and on every
/// resize; tests set it by hand. Screen and touch coordinates are pixels from the bottom-left corner, y up.
/// </summary>
public sealed class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public Screen(int width = DefaultWidth, int height = DefaultHeight) => SetSize(width, height);

    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>Width / height, recomputed only when the size changes, so a steady window keeps a bit-identical value.</summary>
    public float Aspect { get; private set; }
    /// <summary>Bumped by every change of size: renderers compare it to know when to redraw their pictures.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after a change of size, with the new width and height.</summary>
    public event Action<int, int>? Resized;

    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Screen size must be positive, got {width}x{height}.");
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Aspect = (float)width / height;
        Version++;
        Resized?.Invoke(width, height);
    }
}
