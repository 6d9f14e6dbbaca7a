namespace Brisle.Platform.Tween;

/// <summary>How an animation's progress maps to its value. A tween that names none uses <see cref="TweenEngine.DefaultEase"/> (<see cref="OutQuad"/>).</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
}
