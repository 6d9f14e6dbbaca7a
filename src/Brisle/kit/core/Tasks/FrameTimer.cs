/*
 * Wraps one delayed action as a routine on the dispatcher's component and passes each start, stop
 * and restart through script.Invoke. Off the main thread those steps wait for the next frame, so a
 * cancel is not immediate there.
 */
using System.Collections;
using Brisle.Platform.Engine;

namespace Welkor.Core.Tasks;

/// <summary>A timer that is a frame routine of the main-thread dispatcher's component; every effect happens on the main thread.</summary>
public class FrameTimer : ITimer
{
    private readonly MainThreadDispatcherScript script;
    private readonly Action action;
    private IEnumerator routine;
    private RoutineHandle? handle;

    public FrameTimer(TimeSpan duration, Action action, MainThreadDispatcherScript script)
    {
        this.script = script;
        this.action = action;
        routine = script.TimerRoutine(duration, action);
        IEnumerator first = routine;
        script.Invoke(() => handle = script.StartRoutine(first));
    }

    public void Cancel()
    {
        if (script.IsDestroyed) return;
        script.Invoke(StopCurrent);
    }

    public void RestartWithTime(float seconds) => RestartWithTime(KitTimers.FromSeconds(seconds));

    /// <summary>
    /// Stop and start share one dispatched action, so the old countdown cannot fire between them. A
    /// fresh routine is needed because TimerRoutine ends after one run; restarting a fired timer
    /// runs the action again.
    /// </summary>
    public void RestartWithTime(TimeSpan duration)
    {
        if (script.IsDestroyed) return;
        script.Invoke(() =>
        {
            StopCurrent();
            routine = script.TimerRoutine(duration, action);
            handle = script.StartRoutine(routine);
        });
    }

    private void StopCurrent()
    {
        script.StopRoutine(handle);
        handle = null;
    }
}
