using Brisle.Platform.Engine;

namespace Brisle.Platform.Tween;

/// <summary>
/// A running tween, sequence or delayed call. It is advanced by the scene's <see cref="TweenEngine"/> from
/// the first tween pass after it was built: that frame's own pass when built earlier in the frame (in a
/// start or every-frame call), the next frame's when built in a tween callback or between frames. Never
/// inside the building call, so even a zero-length one completes on a later frame update.
///
/// Ending: on reaching its end it runs its completed callback only, then leaves the engine unless kept
/// alive; <see cref="Kill"/> stops it without completing and runs its killed callback only; a tween whose
/// target was destroyed ends quietly, with neither callback.
/// </summary>
public abstract class Animation
{
    private protected readonly TweenEngine engine;
    internal TweenEngine EngineOf => engine;
    private Action? completed;
    private Action? killed;

    private protected Animation(TweenEngine engine)
    {
        this.engine = engine;
        Ease = engine.DefaultEase;
    }

    public Ease Ease { get; internal set; }
    /// <summary>Advanced by unscaled (real) time: runs at time scale 0.</summary>
    public bool RealTime { get; internal set; }
    /// <summary>Kept in the engine after completing, so that it can be restarted.</summary>
    public bool KeepAlive { get; internal set; }
    public float Elapsed { get; private protected set; }
    /// <summary>Total length in seconds.</summary>
    public abstract float Duration { get; }

    /// <summary>Not killed, and not yet ended (or kept alive).</summary>
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public bool IsPlaying => IsActive && !IsComplete;
    public bool WasKilled { get; private set; }

    /// <summary>Set while a sequence drives this animation instead of the engine.</summary>
    internal TweenSequence? Parent { get; set; }
    internal bool Started { get; set; }
    /// <summary>Whether the sequence driving this child has already completed it in the current pass.</summary>
    internal bool CompletedInParent { get; set; }

    internal void AddCompleted(Action callback) => completed += callback;
    internal void AddKilled(Action callback) => killed += callback;

    /// <summary>Stops without completing; runs the killed callback only. Does nothing once ended.</summary>
    public void Kill()
    {
        if (!IsActive) return;
        IsActive = false;
        WasKilled = true;
        OnKilledInternal();
        engine.Invoke(killed);
    }

    /// <summary>Plays again from the beginning. Works while playing, or after completing when kept alive.</summary>
    public void Restart()
    {
        if (!IsActive) return;
        IsComplete = false;
        Elapsed = 0f;
        ResetPlayback();
    }

    // A frame step driven by the engine (a top-level animation).
    internal void Step(float scaledDelta, float realDelta)
    {
        if (!IsActive || IsComplete) return;
        if (IsTargetGone) { EndQuietly(); return; }
        if (!Started)
        {
            Started = true;
            Begin();
        }
        float duration = Duration;
        Elapsed = MathF.Min(Elapsed + (RealTime ? realDelta : scaledDelta), duration);
        Goto(Elapsed);
        if (!IsActive) return;
        if (Elapsed >= duration) Complete();
    }

    private void Complete()
    {
        IsComplete = true;
        if (!KeepAlive) IsActive = false;
        engine.Invoke(completed);
    }

    /// <summary>Ends with no callback at all (its target is gone).</summary>
    internal void EndQuietly()
    {
        IsActive = false;
        OnKilledInternal();
    }

    // A child's completed callback, run by its sequence.
    internal void InvokeCompleted() => engine.Invoke(completed);

    /// <summary>Captures the starting values when the animation first plays.</summary>
    internal abstract void Begin();
    /// <summary>Shows the animation at local time <paramref name="time"/> (0..Duration).</summary>
    internal abstract void Goto(float time);
    internal abstract bool IsTargetGone { get; }
    internal virtual void ResetPlayback() { }
    internal virtual void OnKilledInternal() { }
    internal virtual bool IsSequence => false;
}
