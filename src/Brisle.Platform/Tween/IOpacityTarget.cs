namespace Brisle.Platform.Tween;

/// <summary>
/// Something whose opacity can be tweened: sprites here, images and canvas groups in the canvas layer.
/// A target that is a destroyed component ends its tweens quietly.
/// </summary>
public interface IOpacityTarget
{
    /// <summary>0 transparent .. 1 opaque.</summary>
    float Opacity { get; set; }
}
