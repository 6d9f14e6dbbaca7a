/*
 * Runs callbacks when a task ends and carries their outcome in a new task. Register creates a
 * completion source, notes a trace record and attaches Complete, which picks between forwarding
 * the input's end state and running the callback, then drops the record. The unwrapping methods
 * flatten a task that yields a task, and IntoTarget copies an outcome to a caller's completion
 * source. While EnableCallbackException is on, faults are wrapped in a CallbackException and
 * pending callbacks are kept in a static registry guarded by callbackInfosLock.
 */
using System.Text;

namespace Welkor.Core.Tasks;

/// <summary>
/// Chains work onto tasks. Every continuation here runs inline: on the thread that ends the input task, or at
/// once on the registering thread when the input has already ended. Nothing switches threads by itself.
/// </summary>
public static partial class WTaskExtensions
{
    /// <summary>
    /// Limits the number of input tasks in the registry, not the number of callbacks: with 256
    /// tasks listed a new one is refused, yet a listed task can still gain records.
    /// </summary>
    public const int MaxCallbackInfos = 256;

    private const TaskContinuationOptions Inline = TaskContinuationOptions.ExecuteSynchronously;

    /// <summary>
    /// Guards the dictionary and the lists inside it; hold it for every read or change of either.
    /// </summary>
    private static readonly object callbackInfosLock = new();
    /// <summary>
    /// Maps an input task to the callbacks still pending on it. The entries keep those tasks alive
    /// until Complete removes them.
    /// </summary>
    private static readonly Dictionary<Task, List<CallbackInfo>> callbackInfos = new();
    private static volatile bool enableCallbackException;

    private enum Mode
    {
        /// <summary>The callback runs whatever the input's end state.</summary>
        Always,
        /// <summary>Cancellation, then a fault, are forwarded without running the callback.</summary>
        Forward,
        /// <summary>As <see cref="Forward"/>, and a fault set on the returned task is observed at once.</summary>
        ForwardObserved,
    }

    /// <summary>
    /// Switches both tracing and wrapping. Callbacks registered while it is off have no record;
    /// records made while it was on are still removed after it goes off.
    /// </summary>
    public static bool EnableCallbackException
    {
        get => enableCallbackException;
        set => enableCallbackException = value;
    }

    public static int CallbackInfosCount
    {
        get
        {
            lock (callbackInfosLock) return callbackInfos.Count;
        }
    }

    /// <summary>Copies an ended task's outcome into a completion source (a target already ended is left alone).</summary>
    public static void MarshalResults<T>(TaskCompletionSource<T> targetCompletionSource, Task srcTask)
    {
        switch (srcTask.Status)
        {
            case TaskStatus.RanToCompletion:
                // A source without a value of type T gives the default, so a plain task copied
                // into a bool target yields false.
                targetCompletionSource.TrySetResult(srcTask is Task<T> typed ? typed.Result : default!);
                break;
            case TaskStatus.Canceled:
                targetCompletionSource.TrySetCanceled();
                break;
            case TaskStatus.Faulted:
                targetCompletionSource.TrySetException(FirstFault(srcTask));
                break;
            default:
                // A task still running is refused here, so call this from a continuation or after
                // the task has ended.
                throw new InvalidOperationException("The source task was not completed");
        }
    }

    public static void SetCallbackExceptionIfNeeded<T>(TaskCompletionSource<T> source, Task task, Exception e, bool observeException)
    {
        // The type test stops a second wrap when a fault travels down a chain: the first step
        // wraps it and later steps pass the same CallbackException on.
        if (EnableCallbackException && e is not CallbackException) e = new CallbackException(task, e);
        source.TrySetException(e);
        // Reading Exception marks the fault as observed, which keeps it out of the platform's
        // unobserved-exception event.
        if (observeException) _ = source.Task.Exception;
    }

    /// <summary>A task that follows the task the outer task produced.</summary>
    public static Task SynchronousUnwrap(this Task<Task> outer) => UnwrapToBool(outer);

    /// <summary>
    /// Waits in two stages, first for the outer task and then for the one it yields. A fault or
    /// cancellation at either stage ends the result, and so does a null inner task, which would
    /// otherwise throw inside the continuation and leave the result pending.
    /// </summary>
    public static Task<T> SynchronousUnwrap<T>(this Task<Task<T>> outer)
    {
        var source = new TaskCompletionSource<T>();
        outer.ContinueWith(o =>
        {
            if (o.IsFaulted) { source.TrySetException(FirstFault(o)); return; }
            if (o.IsCanceled) { source.TrySetCanceled(); return; }
            Task<T>? inner = o.Result;
            if (inner == null) { source.TrySetException(NoTask()); return; }
            inner.ContinueWith(i =>
            {
                if (i.IsFaulted) source.TrySetException(FirstFault(i));
                else if (i.IsCanceled) source.TrySetCanceled();
                else source.TrySetResult(i.Result);
            }, CancellationToken.None, Inline, TaskScheduler.Default);
        }, CancellationToken.None, Inline, TaskScheduler.Default);
        return source.Task;
    }

    public static Task<T> ContinueWithGeneric<T>(this Task task, Func<Task, T> continuationFunction, TaskContinuationOptions options) =>
        task.ContinueWith(continuationFunction, CancellationToken.None, options, TaskScheduler.Default);

    /// <summary>Blocks until the task ends or the time is up; a faulted or cancelled task is not reported.</summary>
    public static void SafeWait(this Task task, TimeSpan timeout)
    {
        // Wait rethrows a fault or cancellation, which is swallowed here. The caller is not told
        // whether the time ran out and must look at the task's state.
        try { task.Wait(timeout); }
        catch (Exception) { }
    }

    public static void SafeWait(this Task task, int millisecondsTimeout)
    {
        // A value of -1 waits without limit, by the platform's rule for Wait.
        try { task.Wait(millisecondsTimeout); }
        catch (Exception) { }
    }

    public static string GetCallbackTrace(Task task)
    {
        var text = new StringBuilder("Callback trace:\n");
        lock (callbackInfosLock) AppendTrace(text, task, "\t");
        return text.ToString();
    }

    /// <summary>
    /// Returns null when tracing is off or the registry is full; RemoveCallbackTrace accepts that
    /// null, so callers need no check of their own.
    /// </summary>
    public static CallbackInfo? AddCallbackTrace(Task task, Delegate originalCallback, Task callbackTask)
    {
        if (!EnableCallbackException) return null;
        lock (callbackInfosLock)
        {
            if (!callbackInfos.TryGetValue(task, out List<CallbackInfo>? list))
            {
                if (callbackInfos.Count > MaxCallbackInfos - 1) return null;
                list = new List<CallbackInfo>();
                callbackInfos[task] = list;
            }
            var info = new CallbackInfo(MethodName(originalCallback), callbackTask);
            list.Add(info);
            return info;
        }
    }

    public static void RemoveCallbackTrace(Task task, CallbackInfo? callbackInfo)
    {
        if (callbackInfo == null) return;
        lock (callbackInfosLock)
        {
            if (!callbackInfos.TryGetValue(task, out List<CallbackInfo>? list)) return;
            list.Remove(callbackInfo);
            // Dropping the empty list frees the slot; otherwise finished tasks would use up the
            // limit and stay in memory.
            if (list.Count == 0) callbackInfos.Remove(task);
        }
    }

    /// <summary>Forgets every traced callback (tests start from an empty registry).</summary>
    internal static void ClearCallbackTraces()
    {
        lock (callbackInfosLock) callbackInfos.Clear();
    }

    /// <summary>
    /// Takes the first inner exception, so the platform's AggregateException wrapper does not pile
    /// up at each step of a chain. Reading Exception also marks the input's fault as observed.
    /// </summary>
    internal static Exception FirstFault(Task task)
    {
        AggregateException? fault = task.Exception;
        if (fault == null) return new InvalidOperationException("The task has no fault.");
        return fault.InnerExceptions.Count > 0 ? fault.InnerExceptions[0] : fault;
    }

    /// <summary>
    /// Works like SynchronousUnwrap, but a plain inner task has no value, so true stands for its
    /// success.
    /// </summary>
    internal static Task<bool> UnwrapToBool(Task<Task> outer)
    {
        var source = new TaskCompletionSource<bool>();
        outer.ContinueWith(o =>
        {
            if (o.IsFaulted) { source.TrySetException(FirstFault(o)); return; }
            if (o.IsCanceled) { source.TrySetCanceled(); return; }
            Task? inner = o.Result;
            if (inner == null) { source.TrySetException(NoTask()); return; }
            inner.ContinueWith(i =>
            {
                if (i.IsFaulted) source.TrySetException(FirstFault(i));
                else if (i.IsCanceled) source.TrySetCanceled();
                else source.TrySetResult(true);
            }, CancellationToken.None, Inline, TaskScheduler.Default);
        }, CancellationToken.None, Inline, TaskScheduler.Default);
        return source.Task;
    }

    private static Exception NoTask() => new InvalidOperationException("The callback returned no task.");

    private static string MethodName(Delegate callback) =>
        (callback.Method.DeclaringType?.FullName ?? "") + "." + callback.Method.Name;

    /// <summary>
    /// The caller must hold callbackInfosLock. A callback's task is looked up as an input in turn,
    /// so if B hangs on A and C on B, tracing A prints B's method and, one tab deeper, C's.
    /// </summary>
    private static void AppendTrace(StringBuilder text, Task task, string indent)
    {
        if (!callbackInfos.TryGetValue(task, out List<CallbackInfo>? list)) return;
        foreach (CallbackInfo info in list)
        {
            text.Append(indent).Append(info.Method).Append('\n');
            AppendTrace(text, info.Task, indent + "\t");
        }
    }

    /// <summary>The one registration behind every callback operation.</summary>
    private static Task<U> Register<TTask, U>(TTask input, Func<TTask, U> callback, Mode mode, Delegate? original)
        where TTask : Task
    {
        var source = new TaskCompletionSource<U>();
        // The record must exist before ContinueWith: an input that has already ended can run
        // Complete at once, and a record added after that would not be removed.
        CallbackInfo? record = original == null ? null : AddCallbackTrace(input, original, source.Task);
        // The lambda uses the captured input rather than its own argument, because the callback
        // needs the static type TTask.
        input.ContinueWith(_ => Complete(input, callback, mode, source, record), CancellationToken.None, Inline, TaskScheduler.Default);
        return source.Task;
    }

    private static void Complete<TTask, U>(TTask input, Func<TTask, U> callback, Mode mode, TaskCompletionSource<U> source, CallbackInfo? record)
        where TTask : Task
    {
        bool observe = mode == Mode.ForwardObserved;
        try
        {
            if (mode != Mode.Always)
            {
                if (input.IsCanceled) { source.TrySetCanceled(); return; }
                if (input.IsFaulted) { SetCallbackExceptionIfNeeded(source, input, FirstFault(input), observe); return; }
            }
            U value;
            try
            {
                // A throwing callback faults the returned task instead of escaping into the
                // continuation, where the caller would not see it and the returned task would stay
                // pending.
                value = callback(input);
            }
            catch (Exception e)
            {
                SetCallbackExceptionIfNeeded(source, input, e, observe);
                return;
            }
            // Inline continuations of the returned task run inside this call, before the finally
            // block, so a trace taken from them still shows this step.
            source.TrySetResult(value);
        }
        finally
        {
            RemoveCallbackTrace(input, record);
        }
    }

    /// <summary>The target forms: once the operation's own task has ended, its outcome goes to a target not yet ended.</summary>
    private static Task<V> IntoTarget<V>(Task own, TaskCompletionSource<V> target)
    {
        // The caller gets the target's task, which may also be ended by someone else first; the
        // late outcome is then ignored.
        own.ContinueWith(t =>
        {
            if (!target.Task.IsCompleted) MarshalResults(target, t);
        }, CancellationToken.None, Inline, TaskScheduler.Default);
        return target.Task;
    }

    private static Func<TTask, bool> AsFunc<TTask>(Action<TTask> action) => t =>
    {
        action(t);
        return true;
    };
}
