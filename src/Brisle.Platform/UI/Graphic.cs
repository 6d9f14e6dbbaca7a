using System.Numerics;
using Brisle.Platform.Engine;
using Brisle.Platform.Tween;

namespace Brisle.Platform.UI;

/// <summary>
/// Something drawn on a canvas inside its rectangle. Every graphic takes part in hit tests while
/// <see cref="HitTarget"/> is set, whether or not it draws anything.
/// </summary>
public abstract class Graphic : Component, IOpacityTarget
{
    private UiRect? rect;

    [field: Wired] public UiColor Color { get; set; } = UiColor.White;

    /// <summary>The colour's opacity alone.</summary>
    public float Alpha { get => Color.A; set => Color = Color with { A = Math.Clamp(value, 0f, 1f) }; }

    float IOpacityTarget.Opacity { get => Alpha; set => Alpha = value; }

    /// <summary>Takes part in pointer hit tests.</summary>
    [field: Wired] public bool HitTarget { get; set; } = true;

    public UiRect Rect
    {
        get
        {
            if (rect == null || rect.IsDestroyed) rect = GetComponent<UiRect>() ?? Owner.AddComponent<UiRect>();
            return rect;
        }
    }

    protected internal override void OnCreated()
    {
        _ = Rect;
    }

    /// <summary>Whether the point (screen pixels) lies on the graphic.</summary>
    public virtual bool HitTest(Vector2 screenPoint) => Rect.ContainsScreenPoint(screenPoint);

    /// <summary>Adds the graphic's drawing to the list, with the opacity of its canvas groups.</summary>
    protected internal abstract void Emit(CanvasDrawList list, in DrawState state);

    /// <summary>Size the content would like, for layout; null when the graphic has no opinion.</summary>
    public virtual Vector2? PreferredSize => null;

    public virtual Vector2? MinSize => null;
}

/// <summary>What a graphic inherits from the hierarchy above it when it is drawn.</summary>
public readonly record struct DrawState(float Alpha, Box? Clip);
