namespace Brisle.Platform.Tween;

/// <summary>Fluent settings of tweens and sequences; each returns the animation itself.</summary>
public static class AnimationExtensions
{
    public static T SetEase<T>(this T animation, Ease ease) where T : Animation
    {
        animation.Ease = ease;
        return animation;
    }

    public static T OnCompleted<T>(this T animation, Action callback) where T : Animation
    {
        animation.AddCompleted(callback);
        return animation;
    }

    public static T OnKilled<T>(this T animation, Action callback) where T : Animation
    {
        animation.AddKilled(callback);
        return animation;
    }

    /// <summary>Keeps the animation after it completes, so that <see cref="Animation.Restart"/> can play it again.</summary>
    public static T SetKeepAlive<T>(this T animation, bool keepAlive = true) where T : Animation
    {
        animation.KeepAlive = keepAlive;
        return animation;
    }

    /// <summary>Advances by real (unscaled) time instead of scaled time.</summary>
    public static T SetRealTime<T>(this T animation, bool realTime = true) where T : Animation
    {
        animation.RealTime = realTime;
        return animation;
    }
}
