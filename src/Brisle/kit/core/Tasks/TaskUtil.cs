/*
 * Combines tasks, delivers delays through a dispatcher and queues work per string id, using
 * completion sources that are ended from inline continuations. WhenAny and WhenAll copy and check
 * their input, then attach one shared delegate to the inner tasks. Delay calls share one kept
 * dispatcher, replaced whenever a caller passes another. Exclusive runs share a table of queues
 * under one lock: an entry that finds itself alone in its queue pumps it, and a finished piece
 * leaves the head and pumps again, until Pump finds the queue empty and removes it.
 */
using Welkor.Core.ErrorHandling;

namespace Welkor.Core.Tasks;

/// <summary>
/// Task helpers that belong to no one task: combinators, a delay delivered through a dispatcher, and exclusive
/// runs per id. None blocks a thread; the combinators' continuations run inline on the threads that end the
/// inner tasks.
/// </summary>
public static partial class TaskUtil
{
    /// <summary>
    /// Limits distinct ids in the table, not pieces: with 256 ids present a new id is refused,
    /// while a known id can still queue more.
    /// </summary>
    public const int MaxExclusiveTasks = 256;

    /// <summary>
    /// The delegate runs on the thread that ends the inner task, or on the attaching thread when
    /// that task has already ended.
    /// </summary>
    private const TaskContinuationOptions Inline = TaskContinuationOptions.ExecuteSynchronously;

    private static readonly object exclusiveTasksLock = new();
    /// <summary>
    /// Guarded by exclusiveTasksLock. The head of a queue is the piece that has been started or is
    /// about to be; it stays there until it ends, so a count of 1 means nothing waits behind it.
    /// </summary>
    private static readonly Dictionary<string, Queue<Action>> exclusiveTasks = new();
    /// <summary>
    /// Shared by all Delay calls and accessed without a lock, hence the volatile and interlocked
    /// operations.
    /// </summary>
    private static ThreadDispatcherBase? cachedThreadDispatcher;

    // ---- WhenAny ----

    public static Task<Task> WhenAny(params Task[] tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        // The copy keeps later changes to the caller's array out, and a null item throws before
        // any continuation is attached.
        var copy = new Task[tasks.Length];
        for (int i = 0; i < tasks.Length; i++)
            copy[i] = tasks[i] ?? throw NullItem();
        return WhenAnyCopied(copy);
    }

    public static Task<Task> WhenAny(IEnumerable<Task> tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        var copy = new List<Task>();
        foreach (Task task in tasks) copy.Add(task ?? throw NullItem());
        return WhenAnyCopied(copy.ToArray());
    }

    /// <summary>
    /// The cast selects the untyped overload; without it the call would bind to this method again
    /// and recurse without end.
    /// </summary>
    public static Task<Task<TResult>> WhenAny<TResult>(params Task<TResult>[] tasks) => Typed<TResult>(WhenAny((Task[])tasks));

    public static Task<Task<TResult>> WhenAny<TResult>(IEnumerable<Task<TResult>> tasks) => Typed<TResult>(WhenAny((IEnumerable<Task>)tasks));

    // ---- WhenAll ----

    public static Task WhenAll(params Task[] tasks)
    {
        Task[] copy = CopyForAll(tasks);
        // With no inner task there is no continuation to end the source, so the empty case is
        // answered here.
        if (copy.Length == 0) return Task.CompletedTask;
        var source = new TaskCompletionSource<bool>();
        AttachAll(copy, source, () => source.TrySetResult(true));
        return source.Task;
    }

    public static Task WhenAll(IEnumerable<Task> tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        return tasks is Task[] array ? WhenAll(array) : WhenAll(CopyList(tasks).ToArray());
    }

    public static Task<TResult[]> WhenAll<TResult>(params Task<TResult>[] tasks)
    {
        Task[] copy = CopyForAll(tasks);
        if (copy.Length == 0) return Task.FromResult(Array.Empty<TResult>());
        var source = new TaskCompletionSource<TResult[]>();
        // Runs only when no inner task faulted or was cancelled, so reading Result neither blocks
        // nor throws. Results follow array order, not the order of ending.
        AttachAll(copy, source, () =>
        {
            var results = new TResult[copy.Length];
            for (int i = 0; i < copy.Length; i++) results[i] = ((Task<TResult>)copy[i]).Result;
            source.TrySetResult(results);
        });
        return source.Task;
    }

    public static Task<TResult[]> WhenAll<TResult>(IEnumerable<Task<TResult>> tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        if (tasks is Task<TResult>[] array) return WhenAll(array);
        var list = new List<Task<TResult>>();
        foreach (Task<TResult> task in tasks) list.Add(task ?? throw NullItem());
        return WhenAll(list.ToArray());
    }

    // ---- Delay ----

    public static Task Delay(int millisecondsDelay, ThreadDispatcherBase? threadDispatcher) =>
        Delay(TimeSpan.FromMilliseconds(millisecondsDelay), CancellationToken.None, threadDispatcher);

    public static Task Delay(int millisecondsDelay, CancellationToken cancellationToken, ThreadDispatcherBase? threadDispatcher) =>
        Delay(TimeSpan.FromMilliseconds(millisecondsDelay), cancellationToken, threadDispatcher);

    public static Task Delay(TimeSpan delay, ThreadDispatcherBase? threadDispatcher) =>
        Delay(delay, CancellationToken.None, threadDispatcher);

    /// <summary>
    /// A platform delay whose end (completion or cancellation) is handed to the dispatcher kept at that moment,
    /// so the returned task always ends on the dispatcher's thread. Without any dispatcher a main-thread one is
    /// built on first use, on the engine's loop thread even when this call comes from another thread.
    /// </summary>
    public static Task Delay(TimeSpan delay, CancellationToken cancellationToken, ThreadDispatcherBase? threadDispatcher)
    {
        var source = new TaskCompletionSource<bool>();
        // A dispatcher passed here also serves delays already pending, because the callback below
        // reads the field only when its delay ends: a delay started with one dispatcher ends
        // through another if a later call supplies it in time.
        if (threadDispatcher != null) Volatile.Write(ref cachedThreadDispatcher, threadDispatcher);
        if (Volatile.Read(ref cachedThreadDispatcher) == null)
        {
            var built = new MainThreadDispatcher();
            // When two threads build at once, only the first to store wins; the other disposes its
            // own and uses the stored one.
            if (Interlocked.CompareExchange(ref cachedThreadDispatcher, built, null) != null) built.Dispose();
        }
        Task platformDelay = KitTimers.Delay(delay, cancellationToken);
        platformDelay.Callback(ended => Volatile.Read(ref cachedThreadDispatcher)!.Invoke(() => WTaskExtensions.MarshalResults(source, ended)));
        return source.Task;
    }

    /// <summary>Forgets the dispatcher kept by <see cref="Delay(TimeSpan, CancellationToken, ThreadDispatcherBase)"/> (each test's engine is new).</summary>
    internal static void ForgetCachedThreadDispatcher() => Volatile.Write(ref cachedThreadDispatcher, null);

    internal static ThreadDispatcherBase? CachedThreadDispatcher => Volatile.Read(ref cachedThreadDispatcher);

    // ---- Exclusive runs ----

    public static Task RunExclusively(Func<Task> taskCreator, string? id)
    {
        // A missing work function is reported through the returned task, not thrown at the caller.
        if (taskCreator == null) return Task.FromException(new ArgumentNullException(nameof(taskCreator)));
        // The id is taken from the caller's delegate before it is wrapped; the lambda below would
        // give unrelated work the same name.
        string key = id ?? IdOf(taskCreator);
        return RunExclusivelyCommon(() =>
        {
            // A throw here is caught by the Starter in RunExclusivelyCommon, which faults the
            // caller's task.
            Task work = taskCreator() ?? throw NoTask();
            var wrapped = new TaskCompletionSource<bool>();
            work.Callback(ended => WTaskExtensions.MarshalResults(wrapped, ended));
            return wrapped.Task;
        }, key);
    }

    public static Task<T> RunExclusively<T>(Func<Task<T>> taskCreator, string? id)
    {
        if (taskCreator == null) return Task.FromException<T>(new ArgumentNullException(nameof(taskCreator)));
        return RunExclusivelyCommon(taskCreator, id ?? IdOf(taskCreator));
    }

    /// <summary>
    /// Runs pieces of one id strictly one after another. A work function that throws (or gives no task) faults
    /// its caller's task and the id goes on with its next piece, so one bad piece never blocks the rest.
    /// </summary>
    private static Task<T> RunExclusivelyCommon<T>(Func<Task<T>> taskCreator, string id)
    {
        // Finish and Starter close over this source and the id, so the queue can hold plain
        // actions whatever the result type.
        var src = new TaskCompletionSource<T>();
        void Finish()
        {
            lock (exclusiveTasksLock)
            {
                // Cleanup may have emptied the table while the piece ran, so a missing or empty
                // queue is accepted.
                if (exclusiveTasks.TryGetValue(id, out Queue<Action>? queue) && queue.Count > 0) queue.Dequeue();
            }
            Pump(id);
        }
        void Starter()
        {
            Task<T> work;
            try
            {
                work = taskCreator() ?? throw NoTask();
            }
            catch (Exception e)
            {
                // The caller's task ends before the head is released. A continuation that runs
                // inline here and enters the same id therefore sees a count of at least 2 and
                // queues its piece instead of starting it.
                src.TrySetException(e);
                Finish();
                return;
            }
            work.Callback(ended =>
            {
                WTaskExtensions.MarshalResults(src, ended);
                Finish();
            });
        }

        bool idle;
        lock (exclusiveTasksLock)
        {
            if (!exclusiveTasks.TryGetValue(id, out Queue<Action>? queue))
            {
                int count = exclusiveTasks.Count;
                // Preconditions.False returns true when its condition is false, so this branch is
                // the refusal. It is reached only for an id not yet in the table.
                if (!Preconditions.False(count >= MaxExclusiveTasks, "Too many exclusive tasks are created {0}", count))
                {
                    src.TrySetException(new Exception("Too many exclusive tasks are created " + count.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                    return src.Task;
                }
                queue = new Queue<Action>();
                exclusiveTasks[id] = queue;
            }
            queue.Enqueue(Starter);
            // The count includes the piece just added: the first entry sees 1 and pumps, while a
            // second one made during the first's run sees 2 and leaves its start to Finish.
            idle = queue.Count == 1;
        }
        if (idle) Pump(id);
        return src.Task;
    }

    private static void Pump(string id)
    {
        Action head;
        lock (exclusiveTasksLock)
        {
            if (!exclusiveTasks.TryGetValue(id, out Queue<Action>? queue)) return;
            // Dropping the empty queue frees its place under MaxExclusiveTasks; the next entry for
            // the id creates a new one.
            if (queue.Count == 0)
            {
                exclusiveTasks.Remove(id);
                return;
            }
            // Peek, not Dequeue: the piece must stay counted while it runs. It is started outside
            // the lock because it calls the caller's work function.
            head = queue.Peek();
        }
        head();
    }

    private static void ClearExclusiveTasks()
    {
        // A piece already running is not stopped; its Finish copes with the missing queue.
        lock (exclusiveTasksLock) exclusiveTasks.Clear();
    }

    /// <summary>
    /// The type name carries no namespace or parameter list, so overloads, and equally named
    /// methods of equally named types, share one id and wait for each other.
    /// </summary>
    private static string IdOf(Delegate work) => (work.Method.DeclaringType?.Name ?? "") + "." + work.Method.Name;

    private static Exception NoTask() => new InvalidOperationException("The work function returned no task.");

    // ---- helpers ----

    private static ArgumentException NullItem() => new("The tasks argument included a null value.", "tasks");

    private static Task<Task> WhenAnyCopied(Task[] tasks)
    {
        // Thrown directly at the caller, since a task over no inner tasks could never end.
        if (tasks.Length == 0) throw new ArgumentException("The tasks argument contains no tasks.", "tasks");
        var source = new TaskCompletionSource<Task>();
        // One delegate for all inner tasks; the first to end wins, in array order when several already have.
        Action<Task> end = ended => source.TrySetResult(ended);
        foreach (Task task in tasks) task.ContinueWith(end, CancellationToken.None, Inline, TaskScheduler.Default);
        return source.Task;
    }

    /// <summary>
    /// The outer task only ever completes with a value, even when the winning task faulted or was
    /// cancelled, so Result is readable here; the winner's own state is left for the caller to
    /// inspect.
    /// </summary>
    private static Task<Task<TResult>> Typed<TResult>(Task<Task> any) =>
        any.ContinueWith(static t => (Task<TResult>)t.Result, CancellationToken.None, Inline, TaskScheduler.Default);

    private static List<Task> CopyList(IEnumerable<Task> tasks)
    {
        var list = new List<Task>();
        foreach (Task task in tasks) list.Add(task ?? throw NullItem());
        return list;
    }

    private static Task[] CopyForAll(Task[] tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        var copy = new Task[tasks.Length];
        for (int i = 0; i < tasks.Length; i++) copy[i] = tasks[i] ?? throw NullItem();
        return copy;
    }

    private static void AttachAll<TOut>(Task[] tasks, TaskCompletionSource<TOut> source, Action complete)
    {
        object gate = new();
        var failures = new List<Exception>();
        bool canceled = false;
        int finishedCount = 0;
        // Counts endings under the gate; the last one decides the outcome. A fault outranks a
        // cancellation: of three tasks, one faulted, one cancelled and one completed, the result
        // is a fault holding one exception. Exceptions are listed in the order the endings were
        // recorded.
        Action<Task> end = ended =>
        {
            bool last;
            lock (gate)
            {
                if (source.Task.IsCompleted) throw new InvalidOperationException("WhenAll TaskCompletionSource already completed");
                if (ended.IsFaulted) failures.Add(WTaskExtensions.FirstFault(ended));
                else if (ended.IsCanceled) canceled = true;
                finishedCount++;
                last = finishedCount == tasks.Length;
            }
            if (!last) return;
            // Read outside the gate because all other endings have been counted and nothing
            // changes these variables any more; the caller's inline continuations thus run without
            // the gate held.
            if (failures.Count > 0) source.TrySetException(failures);
            else if (canceled) source.TrySetCanceled();
            else complete();
        };
        foreach (Task task in tasks) task.ContinueWith(end, CancellationToken.None, Inline, TaskScheduler.Default);
    }
}
