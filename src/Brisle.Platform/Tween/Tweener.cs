/*
 * Animates one property or delegate pair, with the kind choosing what is read and written. Begin
 * captures the start value unless one was given, and Goto turns a time into eased progress,
 * interpolates and writes the result. All values travel as a Vector3, with single numbers in X. A
 * delay writes nothing; it only takes up time until its completed callback runs.
 */
using System.Numerics;
using Brisle.Platform.Engine;

namespace Brisle.Platform.Tween;

/// <summary>
/// One value moving from its value when the tween first plays (or a given start) to an end value. Euler
/// rotations are interpolated component by component as stored, so 0 to 180 about y turns by half a turn.
/// </summary>
public sealed class Tweener : Animation
{
    internal enum Kind { Position, LocalPosition, LocalEuler, Opacity, Float, Vector, Delay }

    private readonly Kind kind;
    private readonly float duration;
    private readonly Transform? transform;
    private readonly IOpacityTarget? opacity;
    private readonly Func<float>? floatGetter;
    private readonly Action<float>? floatSetter;
    private readonly Func<Vector3>? vectorGetter;
    private readonly Action<Vector3>? vectorSetter;
    private readonly object? target;
    private readonly bool hasFrom;
    private Vector3 from;
    private readonly Vector3 to;

    /// <summary>
    /// The caller must pass the accessor that matches the kind, since Goto uses it without a null
    /// check.
    /// </summary>
    internal Tweener(TweenEngine engine, Kind kind, float duration, Vector3 to, object? target,
        Transform? transform = null, IOpacityTarget? opacity = null,
        Func<float>? floatGetter = null, Action<float>? floatSetter = null,
        Func<Vector3>? vectorGetter = null, Action<Vector3>? vectorSetter = null,
        Vector3? from = null)
        : base(engine)
    {
        this.kind = kind;
        // Negative, NaN and infinite durations become 0, which Goto treats as already finished.
        this.duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        this.to = to;
        this.target = target;
        this.transform = transform;
        this.opacity = opacity;
        this.floatGetter = floatGetter;
        this.floatSetter = floatSetter;
        this.vectorGetter = vectorGetter;
        this.vectorSetter = vectorSetter;
        // Kept as a separate flag because a given start of zero is valid and must not be replaced
        // in Begin.
        hasFrom = from.HasValue;
        this.from = from ?? default;
        if (kind == Kind.Delay) Ease = Ease.Linear;
    }

    public override float Duration => duration;
    /// <summary>The object the tween moves (a transform, a sprite, a component), or null.</summary>
    public object? Target => target;

    /// <summary>
    /// A null target, or one that is no engine object, never counts as gone, so such a tween does
    /// not end this way.
    /// </summary>
    internal override bool IsTargetGone => target switch
    {
        Transform t => t.Owner.IsDestroyed,
        Component c => c.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        _ => false,
    };

    /// <summary>
    /// Must run before the first Goto; reading this late lets a tween in a sequence start from
    /// where earlier ones left the property.
    /// </summary>
    internal override void Begin()
    {
        if (hasFrom) return;
        from = kind switch
        {
            Kind.Position => transform!.Position,
            Kind.LocalPosition => transform!.LocalPosition,
            Kind.LocalEuler => transform!.LocalEulerAngles,
            Kind.Opacity => new Vector3(opacity!.Opacity, 0f, 0f),
            Kind.Float => new Vector3(floatGetter != null ? floatGetter() : 0f, 0f, 0f),
            Kind.Vector => vectorGetter != null ? vectorGetter() : default,
            _ => default,
        };
    }

    internal override void Goto(float time)
    {
        if (kind == Kind.Delay || IsTargetGone) return;
        float p = duration <= 0f ? 1f : time / duration;
        float e = Easing.Evaluate(Ease, p);
        // Fading 1 to 0 over 2 seconds with OutQuad, time 1 gives p = 0.5, e = 0.75 and opacity
        // 0.25. At the end the exact target is written, free of rounding.
        Vector3 v = e >= 1f ? to : Vector3.Lerp(from, to, e);
        switch (kind)
        {
            case Kind.Position: transform!.Position = v; break;
            case Kind.LocalPosition: transform!.LocalPosition = v; break;
            case Kind.LocalEuler: transform!.LocalEulerAngles = v; break;
            case Kind.Opacity: opacity!.Opacity = v.X; break;
            case Kind.Float: floatSetter!(v.X); break;
            case Kind.Vector: vectorSetter!(v); break;
        }
    }
}
