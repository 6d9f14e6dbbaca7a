using Brisle.Platform.Engine;

namespace Brisle.Platform.UI;

/// <summary>Sets how many screen pixels one canvas unit covers.</summary>
public sealed class CanvasScaler : Component
{
    [Wired] private float scaleFactor = 1f;

    /// <summary>One canvas unit is this many pixels; never 0 or below (a zero scale would collapse the canvas).</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set => scaleFactor = value > 0 && float.IsFinite(value) ? value : scaleFactor;
    }
}
