using System.Collections;
using Brisle.Platform.Engine;

namespace Welkor.Core.Tasks;

/// <summary>A heartbeat raised once per frame by a frame routine of the main-thread dispatcher's component.</summary>
public class FrameHeartBeat : IHeartBeat
{
    private readonly MainThreadDispatcherScript script;
    private RoutineHandle? handle;
    private bool disposed;

    public FrameHeartBeat(MainThreadDispatcherScript script)
    {
        this.script = script;
        IEnumerator routine = Beat();
        script.Invoke(() => handle = disposed ? null : script.StartRoutine(routine));
    }

    public event Action? HeartBeat;

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposed) return;
        disposed = true;
        if (disposing && !script.IsDestroyed)
        {
            script.Invoke(() =>
            {
                script.StopRoutine(handle);
                handle = null;
            });
        }
    }

    // A subscriber's throw is not caught: it ends the routine and the beats stop.
    private IEnumerator Beat()
    {
        while (true)
        {
            HeartBeat?.Invoke();
            yield return Wait.EndOfFrame;
        }
    }
}
