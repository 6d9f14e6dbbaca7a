/*
 * Chains a callback onto a task and lets a cancelled or faulted input skip it, so the callback
 * sees an input that ran to completion. The forms here hand the work to Register in
 * ForwardObserved mode, which makes the task that carries the outcome. A callback that itself
 * yields a task goes through UnwrapToBool or SynchronousUnwrap, so the caller waits for that inner
 * task as well. Overloads with a completion source pass the finished outcome on through IntoTarget
 * and return the target's task. The IfUnsuccessful forms add a test of the result value, made by
 * IfSuccessful, before the caller's delegate runs.
 */
using Welkor.Core.Util;
using Welkor.Core.WLogger;

namespace Welkor.Core.Tasks;

// The log forms forward like CallbackOrForwardErrors and mark a fault set on their returned task as observed.
// The logger and the text are accepted for the callers' sake; the kit's logging writes nothing here.
public static partial class WTaskExtensions
{
    /// <summary>
    /// AsFunc makes the action yield true, so the returned task is really a Task&lt;bool&gt;. The
    /// original delegate is passed as well, because a callback trace would otherwise name the
    /// wrapper and not the caller's method.
    /// </summary>
    public static Task CallbackOrLogErrors(this Task task, Action<Task> callback, Logger logger, string loggedIfErrors) =>
        Register<Task, bool>(task, AsFunc(callback), Mode.ForwardObserved, callback);

    /// <summary>
    /// The callback runs even when the target has already ended; its outcome is then dropped and
    /// the returned task shows the target's earlier one.
    /// </summary>
    public static Task CallbackOrLogErrors(this Task task, Action<Task> callback, Logger logger, string loggedIfErrors, TaskCompletionSource<bool> target) =>
        IntoTarget(Register<Task, bool>(task, AsFunc(callback), Mode.ForwardObserved, callback), target);

    public static Task<U> CallbackOrLogErrors<U>(this Task task, Func<Task, U> callback, Logger logger, string loggedIfErrors) =>
        Register(task, callback, Mode.ForwardObserved, callback);

    public static Task<U> CallbackOrLogErrors<U>(this Task task, Func<Task, U> callback, Logger logger, string loggedIfErrors, TaskCompletionSource<U> target) =>
        IntoTarget(Register(task, callback, Mode.ForwardObserved, callback), target);

    /// <summary>
    /// Register alone would end as soon as the callback hands back its task; unwrapping holds the
    /// returned task open until that inner task ends. A callback that returns null faults it.
    /// </summary>
    public static Task CallbackOrLogErrors(this Task task, Func<Task, Task> callback, Logger logger, string loggedIfErrors) =>
        UnwrapToBool(Register(task, callback, Mode.ForwardObserved, callback));

    public static Task CallbackOrLogErrors(this Task task, Func<Task, Task> callback, Logger logger, string loggedIfErrors, TaskCompletionSource<bool> target) =>
        IntoTarget(UnwrapToBool(Register(task, callback, Mode.ForwardObserved, callback)), target);

    /// <summary>
    /// SynchronousUnwrap keeps the inner value: a callback that returns a Task&lt;int&gt; ending
    /// with 5 gives a Task&lt;int&gt; with 5, not a task of a task.
    /// </summary>
    public static Task<U> CallbackOrLogErrors<U>(this Task task, Func<Task, Task<U>> callback, Logger logger, string loggedIfErrors) =>
        SynchronousUnwrap(Register(task, callback, Mode.ForwardObserved, callback));

    public static Task<U> CallbackOrLogErrors<U>(this Task task, Func<Task, Task<U>> callback, Logger logger, string loggedIfErrors, TaskCompletionSource<U> target) =>
        IntoTarget(SynchronousUnwrap(Register(task, callback, Mode.ForwardObserved, callback)), target);

    public static Task CallbackOrLogErrors<T>(this Task<T> task, Action<Task<T>> callback, Logger logger, string loggedIfErrors) =>
        Register<Task<T>, bool>(task, AsFunc(callback), Mode.ForwardObserved, callback);

    public static Task CallbackOrLogErrors<T>(this Task<T> task, Action<Task<T>> callback, Logger logger, string loggedIfErrors, TaskCompletionSource<bool> target) =>
        IntoTarget(Register<Task<T>, bool>(task, AsFunc(callback), Mode.ForwardObserved, callback), target);

    /// <summary>
    /// The callback may read the input's Result without blocking or a rethrown fault, since it runs
    /// after a successful end.
    /// </summary>
    public static Task<U> CallbackOrLogErrors<T, U>(this Task<T> task, Func<Task<T>, U> callback, Logger logger, string loggedIfErrors) =>
        Register(task, callback, Mode.ForwardObserved, callback);

    public static Task<U> CallbackOrLogErrors<T, U>(this Task<T> task, Func<Task<T>, U> callback, Logger logger, string loggedIfErrors, TaskCompletionSource<U> target) =>
        IntoTarget(Register(task, callback, Mode.ForwardObserved, callback), target);

    public static Task CallbackOrLogErrors<T>(this Task<T> task, Func<Task<T>, Task> callback, Logger logger, string loggedIfErrors) =>
        UnwrapToBool(Register(task, callback, Mode.ForwardObserved, callback));

    public static Task CallbackOrLogErrors<T>(this Task<T> task, Func<Task<T>, Task> callback, Logger logger, string loggedIfErrors, TaskCompletionSource<bool> target) =>
        IntoTarget(UnwrapToBool(Register(task, callback, Mode.ForwardObserved, callback)), target);

    public static Task<U> CallbackOrLogErrors<T, U>(this Task<T> task, Func<Task<T>, Task<U>> callback, Logger logger, string loggedIfErrors) =>
        SynchronousUnwrap(Register(task, callback, Mode.ForwardObserved, callback));

    public static Task<U> CallbackOrLogErrors<T, U>(this Task<T> task, Func<Task<T>, Task<U>> callback, Logger logger, string loggedIfErrors, TaskCompletionSource<U> target) =>
        IntoTarget(SynchronousUnwrap(Register(task, callback, Mode.ForwardObserved, callback)), target);

    /// <summary>Runs the action only when the input's result value is successful; the returned value says whether it ran.</summary>
    public static Task CallbackOrLogIfUnsuccessful<T>(this Task<T> task, Action<Task<T>> successfulAction, Logger logger, string loggedIfErrors)
        where T : Result? =>
        IfSuccessful(task, successfulAction);

    /// <summary>
    /// The target gets true when the action ran and false when the value was missing or
    /// unsuccessful; a cancelled or faulted input reaches it as such.
    /// </summary>
    public static Task CallbackOrLogIfUnsuccessful<T>(this Task<T> task, Action<Task<T>> successfulAction, Logger logger, string loggedIfErrors, TaskCompletionSource<bool> target)
        where T : Result? =>
        IntoTarget(IfSuccessful(task, successfulAction), target);

    /// <summary>Follows the function's task only when the input's result value is successful; else completes with false.</summary>
    public static Task CallbackOrLogIfUnsuccessful<T>(this Task<T> task, Func<Task<T>, Task> successfulFunction, Logger logger, string loggedIfErrors)
        where T : Result? =>
        IfSuccessful(task, successfulFunction);

    public static Task CallbackOrLogIfUnsuccessful<T>(this Task<T> task, Func<Task<T>, Task> successfulFunction, Logger logger, string loggedIfErrors, TaskCompletionSource<bool> target)
        where T : Result? =>
        IntoTarget(IfSuccessful(task, successfulFunction), target);

    /// <summary>
    /// No delegate of the caller is involved, so null is passed as the original and no trace record
    /// is made. Success ends the returned task with true.
    /// </summary>
    public static Task LogIfAnyErrors(this Task task, Logger logger, string loggedIfErrors) =>
        Register<Task, bool>(task, static _ => true, Mode.ForwardObserved, null);

    /// <summary>Passes the value on; a result value is marked as checked, since its error has been seen here.</summary>
    public static Task<T> LogIfAnyErrors<T>(this Task<T> task, Logger logger, string loggedIfErrors) =>
        Register<Task<T>, T>(task, static t =>
        {
            // This does not block or throw, as the lambda is skipped for a cancelled or faulted
            // input.
            T value = t.Result;
            if (value is Result result) result.PreventUncheckedError();
            return value;
        }, Mode.ForwardObserved, null);

    // A missing result value counts as unsuccessful.
    private static bool IsSuccessfulValue<T>(Task<T> task) where T : Result? => task.Result is { IsSuccessful: true };

    /// <summary>
    /// An unsuccessful value is not a fault: the returned task still runs to completion, with
    /// false. An exception thrown by the action does fault it.
    /// </summary>
    private static Task<bool> IfSuccessful<T>(Task<T> task, Action<Task<T>> action) where T : Result? =>
        Register<Task<T>, bool>(task, t =>
        {
            if (!IsSuccessfulValue(t)) return false;
            action(t);
            return true;
        }, Mode.ForwardObserved, action);

    /// <summary>
    /// Both branches must be a Task&lt;bool&gt;. The function's plain task is wrapped by FromResult
    /// into a task of a task, which UnwrapToBool turns into one that ends with true; the outer
    /// SynchronousUnwrap then removes the layer that Register adds.
    /// </summary>
    private static Task<bool> IfSuccessful<T>(Task<T> task, Func<Task<T>, Task> function) where T : Result? =>
        SynchronousUnwrap(Register<Task<T>, Task<bool>>(task, t =>
            IsSuccessfulValue(t) ? UnwrapToBool(Task.FromResult(function(t))) : Task.FromResult(false),
            Mode.ForwardObserved, function));
}
