using System.Collections;
using Brisle.Platform.Engine;
using Welkor.Core.ErrorHandling;
using Welkor.Core.Util;

namespace Welkor.Core.Tasks;

// Frame routines reported as tasks. Called on the main thread: they start engine routines.
public static partial class TaskUtil
{
    public const int MaxFrameRoutines = 256;

    private static readonly object frameRoutinesLock = new();
    private static readonly HashSet<IEnumerator> frameRoutines = new();

    public static FrameTaskRunner Runner => FrameTaskRunnerProvider.GetOrCreateInstance();

    /// <summary>
    /// Runs the routine on the main loop; the task ends when it finishes, faults with what a step threw, or
    /// faults at once when 256 routines are already registered. A routine that finishes in its first step
    /// completes the task before this returns.
    /// </summary>
    public static Task RunFrameRoutine(IEnumerator routine)
    {
        var source = new TaskCompletionSource<bool>();
        IEnumerator? wrapper = null;
        wrapper = FrameRoutineRunner(routine, error =>
        {
            RemoveFrameRoutine(wrapper!);
            if (error != null) source.TrySetException(error);
            else source.TrySetResult(true);
        });
        if (!AddFrameRoutine(wrapper))
        {
            source.TrySetException(new Exception("Too many frame routines are created."));
            return source.Task;
        }
        FrameTaskRunnerProvider.GetOrCreateInstance().RunRoutine(wrapper);
        return source.Task;
    }

    /// <summary>A routine that ends when the task has ended or, with a timeout, once more than it has passed; null when refused.</summary>
    public static RoutineHandle? ToFrameRoutine(Task task, TimeSpan? timeout = null) => ToFrameRoutineInternal(task, timeout);

    /// <summary>Steps every registered routine once, outside the engine.</summary>
    public static void PumpFrameRoutines()
    {
        IEnumerator[] routines;
        lock (frameRoutinesLock) routines = frameRoutines.ToArray();
        foreach (IEnumerator routine in routines) routine.MoveNext();
    }

    /// <summary>Destroys the runner, clears the exclusive-run table and forgets every registered routine.</summary>
    public static void Cleanup()
    {
        FrameTaskRunnerProvider.Cleanup();
        ClearExclusiveTasks();
        lock (frameRoutinesLock) frameRoutines.Clear();
    }

    internal static int FrameRoutineCount
    {
        get
        {
            lock (frameRoutinesLock) return frameRoutines.Count;
        }
    }

    internal static bool AddFrameRoutine(IEnumerator routine)
    {
        lock (frameRoutinesLock)
        {
            int count = frameRoutines.Count;
            if (!Preconditions.False(count >= MaxFrameRoutines, "Too many frame routines are created {0}", count)) return false;
            frameRoutines.Add(routine);
            return true;
        }
    }

    internal static void RemoveFrameRoutine(IEnumerator routine)
    {
        lock (frameRoutinesLock) frameRoutines.Remove(routine);
    }

    internal static IEnumerator FrameRoutineRunner(IEnumerator routine, Action<Exception?> callback)
    {
        while (true)
        {
            bool more;
            try
            {
                more = routine.MoveNext();
            }
            catch (Exception e)
            {
                callback(e);
                yield break;
            }
            if (!more)
            {
                callback(null);
                yield break;
            }
            // The inner routine's waits are honoured by the engine unchanged.
            yield return routine.Current;
        }
    }

    internal static RoutineHandle? ToFrameRoutineInternal(Task task, TimeSpan? timeout)
    {
        IEnumerator? waiting = null;
        waiting = ToFrameRoutineHelper(task, () => RemoveFrameRoutine(waiting!), timeout);
        if (!AddFrameRoutine(waiting)) return null;
        return Runner.RunRoutine(waiting);
    }

    internal static IEnumerator ToFrameRoutineHelper(Task task, Action onComplete, TimeSpan? timeout)
    {
        DateTime start = TimeUtil.CurrentDateTime();
        while (true)
        {
            if (task.IsCompleted)
            {
                onComplete();
                yield break;
            }
            yield return Wait.EndOfFrame;
            if (timeout.HasValue && TimeUtil.CurrentDateTime() - start > timeout.Value)
            {
                onComplete();
                yield break;
            }
        }
    }
}
