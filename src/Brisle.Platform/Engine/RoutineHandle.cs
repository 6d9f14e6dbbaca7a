namespace Brisle.Platform.Engine;

/// <summary>A started frame routine: stop it through its owner, or yield it from another routine to wait for it.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component owner, System.Collections.IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }
    internal System.Collections.IEnumerator Body { get; }
    internal object? Current { get; set; }
    internal double WaitUntilTime { get; set; }
    /// <summary>The frame in which the routine began its current wait; only a later frame's pass resumes it.</summary>
    internal int WaitFrame { get; set; }
    internal bool Stepping { get; set; }
    public bool IsRunning { get; internal set; } = true;
}
