using System.Collections;

namespace Brisle.Platform.Engine;

/// <summary>Runs a scene's frame routines: resumed once per frame after the every-frame calls, end-of-frame waits after drawing.</summary>
public sealed class RoutineRunner
{
    private readonly Scene scene;
    private readonly List<RoutineHandle> running = new();
    private readonly List<RoutineHandle> snapshot = new();

    internal RoutineRunner(Scene scene) => this.scene = scene;

    public int Count => running.Count;

    public RoutineHandle Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var handle = new RoutineHandle(owner, body);
        if (owner.IsDestroyed || !owner.Owner.ActiveInHierarchy)
        {
            handle.IsRunning = false;
            return handle;
        }
        running.Add(handle);
        // The first step runs inside the call: callers rely on its effects once Start returns.
        Advance(handle);
        return handle;
    }

    public void Stop(RoutineHandle handle)
    {
        handle.IsRunning = false;
        running.Remove(handle);
    }

    public void StopAll(Component owner)
    {
        for (int i = running.Count - 1; i >= 0; i--)
        {
            if (running[i].Owner != owner) continue;
            running[i].IsRunning = false;
            running.RemoveAt(i);
        }
    }

    internal void StopAllOf(SceneObject obj)
    {
        for (int i = running.Count - 1; i >= 0; i--)
        {
            if (running[i].Owner.Owner != obj) continue;
            running[i].IsRunning = false;
            running.RemoveAt(i);
        }
    }

    /// <summary>Resumes every routine whose wait is over, except end-of-frame waits.</summary>
    internal void RunFrame() => Run(endOfFrame: false);

    internal void RunEndOfFrame() => Run(endOfFrame: true);

    private void Run(bool endOfFrame)
    {
        snapshot.Clear();
        snapshot.AddRange(running);
        foreach (RoutineHandle handle in snapshot)
        {
            if (!handle.IsRunning || handle.Stepping) continue;
            if (handle.Owner.IsDestroyed || !handle.Owner.Owner.ActiveInHierarchy) { Stop(handle); continue; }
            bool isEndWait = handle.Current is Wait.EndOfFrameWait;
            if (isEndWait != endOfFrame) continue;
            if (!IsReady(handle)) continue;
            Advance(handle);
        }
        snapshot.Clear();
    }

    // A wait yielded during this frame (a routine started in an every-frame call, say) is over at the
    // earliest in the next frame's pass; only the end-of-frame wait belongs to the frame it was yielded in.
    private bool IsReady(RoutineHandle handle) => handle.Current is Wait.EndOfFrameWait
        || (scene.Time.FrameCount > handle.WaitFrame && IsOver(handle));

    private bool IsOver(RoutineHandle handle) => handle.Current switch
    {
        null => true,
        Wait.NextFrameWait => true,
        Wait.SecondsWait s => (s.RealTime ? scene.Time.RealSeconds : scene.Time.Time) >= handle.WaitUntilTime,
        Wait.ConditionWait c => SafeCondition(handle, c),
        RoutineHandle other => !other.IsRunning,
        _ => true,
    };

    private bool SafeCondition(RoutineHandle handle, Wait.ConditionWait wait)
    {
        try { return wait.Done; }
        catch (Exception ex)
        {
            Stop(handle);
            scene.Host.Log.Exception(ex);
            return false;
        }
    }

    private void Advance(RoutineHandle handle)
    {
        handle.Stepping = true;
        bool more;
        try { more = handle.Body.MoveNext(); }
        catch (Exception ex)
        {
            // A throwing step ends its routine; the frame goes on.
            handle.Stepping = false;
            Stop(handle);
            scene.Host.Log.Exception(ex);
            return;
        }
        handle.Stepping = false;
        if (!handle.IsRunning) return;
        if (!more) { Stop(handle); return; }

        object? current = handle.Body.Current;
        if (current is IEnumerator nested)
            current = Start(handle.Owner, nested);
        handle.Current = current;
        handle.WaitFrame = scene.Time.FrameCount;
        if (current is Wait.SecondsWait s)
            handle.WaitUntilTime = (s.RealTime ? scene.Time.RealSeconds : scene.Time.Time) + s.Duration;
    }
}
