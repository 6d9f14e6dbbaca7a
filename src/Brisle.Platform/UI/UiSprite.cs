using System.Numerics;

namespace Brisle.Platform.UI;

/// <summary>A picture for canvas images: a name the renderer knows and its own size in pixels.</summary>
public sealed record UiSprite(string Name, float Width, float Height)
{
    public Vector2 Size => new(Width, Height);
}
