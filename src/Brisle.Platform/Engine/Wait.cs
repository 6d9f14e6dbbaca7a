namespace Brisle.Platform.Engine;

/// <summary>
/// What a frame routine may yield. <c>yield return null</c> waits for the next frame; a
/// <see cref="RoutineHandle"/> waits for that routine to end.
/// </summary>
public abstract class Wait
{
    public static readonly Wait NextFrame = new NextFrameWait();
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Waits N seconds of scaled time.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, realTime: false);
    /// <summary>Waits N seconds of real time (unaffected by the time scale).</summary>
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, realTime: true);
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition, until: true);
    public static Wait While(Func<bool> condition) => new ConditionWait(condition, until: false);

    internal sealed class NextFrameWait : Wait { }
    internal sealed class EndOfFrameWait : Wait { }

    internal sealed class SecondsWait(float seconds, bool realTime) : Wait
    {
        public float Duration { get; } = seconds;
        public bool RealTime { get; } = realTime;
    }

    internal sealed class ConditionWait(Func<bool> condition, bool until) : Wait
    {
        public bool Done => condition() == until;
    }
}
