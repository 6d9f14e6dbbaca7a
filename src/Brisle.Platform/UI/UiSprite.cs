using System.Numerics;

namespace Brisle.Platform.UI;

/// <summary>A picture for canvas images: an atlas picture and its own size in pixels.</summary>
public sealed record UiSprite(Graphics.Sprite Picture, float Width, float Height)
{
    public string Name => Picture.Name;

    public Vector2 Size => new(Width, Height);
}
