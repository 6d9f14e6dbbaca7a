using Brisle.Platform.Engine;

namespace Brisle.Platform.UI;

/// <summary>Clips everything below its object to its rectangle, for drawing and for hit tests.</summary>
public sealed class RectClip : Component
{
    public UiRect Rect => GetComponent<UiRect>() ?? Owner.AddComponent<UiRect>();
}
