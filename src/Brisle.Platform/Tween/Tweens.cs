using System.Numerics;
using Brisle.Platform.Engine;

namespace Brisle.Platform.Tween;

/// <summary>
/// Builds tweens, sequences and delayed calls on the scene of their target. Each starts moving on the
/// next tween pass of its scene; see <see cref="Animation"/> for how they end.
/// </summary>
public static class Tweens
{
    /// <summary>Moves the transform's world position.</summary>
    public static Tweener Move(Transform transform, Vector3 to, float duration) =>
        Add(new Tweener(Engine(transform.Owner.Scene), Tweener.Kind.Position, duration, to, transform, transform));

    public static Tweener MoveLocal(Transform transform, Vector3 to, float duration) =>
        Add(new Tweener(Engine(transform.Owner.Scene), Tweener.Kind.LocalPosition, duration, to, transform, transform));

    /// <summary>Turns the local rotation to the Euler angles (degrees), interpolating each angle as stored.</summary>
    public static Tweener RotateLocal(Transform transform, Vector3 eulerTo, float duration) =>
        Add(new Tweener(Engine(transform.Owner.Scene), Tweener.Kind.LocalEuler, duration, eulerTo, transform, transform));

    /// <summary>Fades a sprite, an image or any other opacity target of a scene.</summary>
    public static Tweener Fade<T>(T target, float to, float duration) where T : Component, IOpacityTarget =>
        Add(new Tweener(Engine(target.Scene), Tweener.Kind.Opacity, duration, new Vector3(to, 0f, 0f), target, opacity: target));

    /// <summary>Fades an opacity target that is not a component; <paramref name="owner"/> ends the tween when destroyed.</summary>
    public static Tweener Fade(Scene scene, IOpacityTarget target, float to, float duration, Component? owner = null) =>
        Add(new Tweener(Engine(scene), Tweener.Kind.Opacity, duration, new Vector3(to, 0f, 0f), owner ?? target as Component, opacity: target));

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/>, handed to the setter each step.</summary>
    public static Tweener Float(Scene scene, float from, float to, float duration, Action<float> setter, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new Tweener(Engine(scene), Tweener.Kind.Float, duration, new Vector3(to, 0f, 0f), owner,
            floatSetter: setter, from: new Vector3(from, 0f, 0f)));
    }

    /// <summary>A number read once when the tween first plays and moved to <paramref name="to"/> (pivots, anchored positions, sliders).</summary>
    public static Tweener To(Scene scene, Func<float> getter, Action<float> setter, float to, float duration, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new Tweener(Engine(scene), Tweener.Kind.Float, duration, new Vector3(to, 0f, 0f), owner,
            floatGetter: getter, floatSetter: setter));
    }

    /// <summary>A vector read once when the tween first plays and moved to <paramref name="to"/>.</summary>
    public static Tweener To(Scene scene, Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new Tweener(Engine(scene), Tweener.Kind.Vector, duration, to, owner,
            vectorGetter: getter, vectorSetter: setter));
    }

    public static TweenSequence Sequence(Scene scene) => Add(new TweenSequence(Engine(scene)));

    /// <summary>Calls back after <paramref name="delay"/> seconds of scaled time, or of real time (which runs at time scale 0).</summary>
    public static Tweener DelayedCall(Scene scene, float delay, Action callback, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Tweener call = Add(new Tweener(Engine(scene), Tweener.Kind.Delay, delay, default, null));
        call.RealTime = realTime;
        call.AddCompleted(callback);
        return call;
    }

    private static TweenEngine Engine(Scene scene) => TweenEngine.Of(scene);

    private static T Add<T>(T animation) where T : Animation
    {
        animation.EngineOf.Add(animation);
        return animation;
    }
}
