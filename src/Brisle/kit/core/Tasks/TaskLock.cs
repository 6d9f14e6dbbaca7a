namespace Welkor.Core.Tasks;

/// <summary>
/// Runs asynchronous work one piece at a time, in the order the pieces were entered, without blocking a
/// thread. A piece starts on the entering thread when the section is idle, otherwise on the thread that
/// completes the previous piece's task, inside that completion.
/// </summary>
/// <remarks>
/// Continuations are plain synchronous ones: no await, no captured context and no asynchronous
/// completion, because callers rely on a piece's outcome reaching them before the next piece starts.
/// </remarks>
public sealed class TaskLock
{
    private readonly Queue<Action> queuedTasks = new(2);
    private readonly object sync = new();

    /// <summary>
    /// The pumps running on this thread, innermost first. A piece that completes synchronously inside its
    /// own start would otherwise start the next piece one stack frame deeper, and a long queue of such
    /// pieces would overflow the stack; the running pump picks the next piece up instead.
    /// </summary>
    [ThreadStatic] private static PumpFrame? activePumps;

    /// <summary>Enters a piece whose work has no value; the returned task ends as the work's task ends.</summary>
    public Task Lock(Func<Task> taskCreator)
    {
        ArgumentNullException.ThrowIfNull(taskCreator);
        return Lock<bool>(() =>
        {
            Task work = taskCreator() ?? throw new InvalidOperationException("The work function returned no task.");
            var done = new TaskCompletionSource<bool>();
            WhenEnded(work, ended => MarshalResults(done, ended, false));
            return done.Task;
        });
    }

    /// <summary>
    /// Enters a piece; the returned task ends with the work's outcome (its value, its cancellation, or the
    /// first inner exception of its fault). A work function that throws or returns no task faults only
    /// its own caller's task; the section goes on with the next piece.
    /// </summary>
    public Task<T> Lock<T>(Func<Task<T>> taskCreator)
    {
        ArgumentNullException.ThrowIfNull(taskCreator);
        var src = new TaskCompletionSource<T>();
        void Starter()
        {
            Task<T> work;
            try
            {
                work = taskCreator() ?? throw new InvalidOperationException("The work function returned no task.");
            }
            catch (Exception ex)
            {
                work = Task.FromException<T>(ex);
            }
            WhenEnded(work, ended => Complete(src, ended));
        }

        bool wasIdle;
        lock (sync)
        {
            queuedTasks.Enqueue(Starter);
            wasIdle = queuedTasks.Count == 1;
        }
        if (wasIdle) Pump();
        return src.Task;
    }

    private void Complete<T>(TaskCompletionSource<T> src, Task<T> ended)
    {
        // The caller's synchronous continuations run here, while this piece still holds the head.
        MarshalResults(src, ended, default!);
        bool next;
        lock (sync)
        {
            queuedTasks.Dequeue();
            next = queuedTasks.Count > 0;
        }
        // Whoever finds a piece waiting starts it: this completion when one was queued behind it, else
        // the entry that finds the section idle. Looking again outside the lock would let both start it.
        if (next) Pump();
    }

    private void Pump()
    {
        for (PumpFrame? f = activePumps; f != null; f = f.Outer)
        {
            if (f.Owner == this)
            {
                f.RunAgain = true;
                return;
            }
        }

        var frame = new PumpFrame(this, activePumps);
        activePumps = frame;
        try
        {
            while (true)
            {
                Action? head;
                lock (sync) head = queuedTasks.Count > 0 ? queuedTasks.Peek() : null;
                if (head == null) return;
                frame.RunAgain = false;
                head();
                // Only a completion inside that start asks for another turn here; a piece still running
                // starts its successor from its own completion, on whatever thread ends it.
                if (!frame.RunAgain) return;
            }
        }
        finally
        {
            activePumps = frame.Outer;
        }
    }

    private static void WhenEnded<T>(T task, Action<T> step) where T : Task
    {
        if (task.IsCompleted)
        {
            step(task);
            return;
        }
        task.ContinueWith(
            (t, state) => ((Action<T>)state!)((T)t),
            step,
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    private static void MarshalResults<T>(TaskCompletionSource<T> target, Task source, T valueOnSuccess)
    {
        if (source.IsCanceled) target.TrySetCanceled();
        else if (source.IsFaulted)
            target.TrySetException(source.Exception!.InnerExceptions.Count > 0 ? source.Exception.InnerExceptions[0] : source.Exception);
        else target.TrySetResult(source is Task<T> typed ? typed.Result : valueOnSuccess);
    }

    private sealed class PumpFrame(TaskLock owner, PumpFrame? outer)
    {
        public TaskLock Owner { get; } = owner;
        public PumpFrame? Outer { get; } = outer;
        public bool RunAgain { get; set; }
    }
}
