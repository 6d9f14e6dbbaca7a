/*
 * Attaches callbacks to tasks, with overloads for callbacks that return nothing, a value, a task
 * or a task with a value. The bodies are compositions of the same few helpers: Register attaches
 * the callback under a Mode, AsFunc adapts an action to a function, UnwrapToBool and
 * SynchronousUnwrap flatten the nested task of a task-returning callback, and IntoTarget passes
 * the outcome to a caller's completion source. Callback and CallbackOrForwardErrors differ only in
 * the Mode they pass. CallbackAndForwardErrors adds no logic and calls the matching
 * CallbackOrForwardErrors overload.
 */
namespace Welkor.Core.Tasks;

// Callback: the callback runs in every end state of the input.
// CallbackOrForwardErrors: a cancelled input cancels, a faulted one faults with its first inner exception,
// and the callback runs only after a completion. CallbackAndForwardErrors is the same under another name.
// The target forms hand back the target's task, filled from the operation's own task unless ended before.
public static partial class WTaskExtensions
{
    /// <summary>
    /// A fault or cancellation of the input is not forwarded, so the callback must inspect the task
    /// it receives. The bool only fills the result type and is hidden by the plain Task return
    /// type.
    /// </summary>
    public static Task Callback(this Task task, Action<Task> callback) =>
        Register<Task, bool>(task, AsFunc(callback), Mode.Always, callback);

    public static Task<U> Callback<U>(this Task task, Func<Task, U> callback) =>
        Register(task, callback, Mode.Always, callback);

    /// <summary>
    /// Register alone would give a task that ends when the callback returns; unwrapping makes the
    /// result follow the task the callback returned.
    /// </summary>
    public static Task Callback(this Task task, Func<Task, Task> callback) =>
        UnwrapToBool(Register(task, callback, Mode.Always, callback));

    /// <summary>
    /// More specific than the Func&lt;Task, U&gt; overload, so a callback returning Task&lt;int&gt;
    /// gives the caller a Task&lt;int&gt; and not a Task&lt;Task&lt;int&gt;&gt;.
    /// </summary>
    public static Task<U> Callback<U>(this Task task, Func<Task, Task<U>> callback) =>
        SynchronousUnwrap(Register(task, callback, Mode.Always, callback));

    /// <summary>
    /// The typed input lets the callback read Result, but this mode also runs it after a fault or
    /// cancellation, where reading Result throws; check the state first.
    /// </summary>
    public static Task Callback<T>(this Task<T> task, Action<Task<T>> callback) =>
        Register<Task<T>, bool>(task, AsFunc(callback), Mode.Always, callback);

    public static Task<U> Callback<T, U>(this Task<T> task, Func<Task<T>, U> callback) =>
        Register(task, callback, Mode.Always, callback);

    public static Task Callback<T>(this Task<T> task, Func<Task<T>, Task> callback) =>
        UnwrapToBool(Register(task, callback, Mode.Always, callback));

    public static Task<U> Callback<T, U>(this Task<T> task, Func<Task<T>, Task<U>> callback) =>
        SynchronousUnwrap(Register(task, callback, Mode.Always, callback));

    /// <summary>
    /// In a chain of two such calls, a fault of the first input skips both callbacks and surfaces
    /// on the last returned task, so one check at the end is enough.
    /// </summary>
    public static Task CallbackOrForwardErrors(this Task task, Action<Task> callback) =>
        Register<Task, bool>(task, AsFunc(callback), Mode.Forward, callback);

    /// <summary>
    /// The callback is registered before the target is involved, so it is attached even when the
    /// target has already ended; the returned task then shows the target's earlier outcome.
    /// </summary>
    public static Task CallbackOrForwardErrors(this Task task, Action<Task> callback, TaskCompletionSource<bool> target) =>
        IntoTarget(Register<Task, bool>(task, AsFunc(callback), Mode.Forward, callback), target);

    public static Task<U> CallbackOrForwardErrors<U>(this Task task, Func<Task, U> callback) =>
        Register(task, callback, Mode.Forward, callback);

    public static Task<U> CallbackOrForwardErrors<U>(this Task task, Func<Task, U> callback, TaskCompletionSource<U> target) =>
        IntoTarget(Register(task, callback, Mode.Forward, callback), target);

    public static Task CallbackOrForwardErrors(this Task task, Func<Task, Task> callback) =>
        UnwrapToBool(Register(task, callback, Mode.Forward, callback));

    /// <summary>
    /// Unwrapping comes before the target, so the target ends with the callback's inner task and
    /// not as soon as the callback returns.
    /// </summary>
    public static Task CallbackOrForwardErrors(this Task task, Func<Task, Task> callback, TaskCompletionSource<bool> target) =>
        IntoTarget(UnwrapToBool(Register(task, callback, Mode.Forward, callback)), target);

    public static Task<U> CallbackOrForwardErrors<U>(this Task task, Func<Task, Task<U>> callback) =>
        SynchronousUnwrap(Register(task, callback, Mode.Forward, callback));

    public static Task<U> CallbackOrForwardErrors<U>(this Task task, Func<Task, Task<U>> callback, TaskCompletionSource<U> target) =>
        IntoTarget(SynchronousUnwrap(Register(task, callback, Mode.Forward, callback)), target);

    /// <summary>
    /// The callback can read Result without blocking or throwing here, because this mode runs it
    /// only after the input has completed with a value.
    /// </summary>
    public static Task CallbackOrForwardErrors<T>(this Task<T> task, Action<Task<T>> callback) =>
        Register<Task<T>, bool>(task, AsFunc(callback), Mode.Forward, callback);

    public static Task CallbackOrForwardErrors<T>(this Task<T> task, Action<Task<T>> callback, TaskCompletionSource<bool> target) =>
        IntoTarget(Register<Task<T>, bool>(task, AsFunc(callback), Mode.Forward, callback), target);

    public static Task<U> CallbackOrForwardErrors<T, U>(this Task<T> task, Func<Task<T>, U> callback) =>
        Register(task, callback, Mode.Forward, callback);

    public static Task<U> CallbackOrForwardErrors<T, U>(this Task<T> task, Func<Task<T>, U> callback, TaskCompletionSource<U> target) =>
        IntoTarget(Register(task, callback, Mode.Forward, callback), target);

    public static Task CallbackOrForwardErrors<T>(this Task<T> task, Func<Task<T>, Task> callback) =>
        UnwrapToBool(Register(task, callback, Mode.Forward, callback));

    public static Task CallbackOrForwardErrors<T>(this Task<T> task, Func<Task<T>, Task> callback, TaskCompletionSource<bool> target) =>
        IntoTarget(UnwrapToBool(Register(task, callback, Mode.Forward, callback)), target);

    public static Task<U> CallbackOrForwardErrors<T, U>(this Task<T> task, Func<Task<T>, Task<U>> callback) =>
        SynchronousUnwrap(Register(task, callback, Mode.Forward, callback));

    /// <summary>
    /// The full composition: register, flatten the nested task, then fill the target. For an input
    /// that yields 2 and a callback that returns a task yielding 4, the target ends with 4.
    /// </summary>
    public static Task<U> CallbackOrForwardErrors<T, U>(this Task<T> task, Func<Task<T>, Task<U>> callback, TaskCompletionSource<U> target) =>
        IntoTarget(SynchronousUnwrap(Register(task, callback, Mode.Forward, callback)), target);

    /// <summary>
    /// From here on the overloads only delegate, so a change of behaviour in
    /// CallbackOrForwardErrors reaches both names, and a new callback shape has to be added to both
    /// sets.
    /// </summary>
    public static Task CallbackAndForwardErrors(this Task task, Action<Task> callback) =>
        CallbackOrForwardErrors(task, callback);

    public static Task CallbackAndForwardErrors(this Task task, Action<Task> callback, TaskCompletionSource<bool> target) =>
        CallbackOrForwardErrors(task, callback, target);

    public static Task<U> CallbackAndForwardErrors<U>(this Task task, Func<Task, U> callback) =>
        CallbackOrForwardErrors(task, callback);

    public static Task<U> CallbackAndForwardErrors<U>(this Task task, Func<Task, U> callback, TaskCompletionSource<U> target) =>
        CallbackOrForwardErrors(task, callback, target);

    /// <summary>
    /// Binds to the Func&lt;Task, Task&gt; overload: the generic one would fit with U as Task, but
    /// a non-generic match wins, so the inner task is still unwrapped.
    /// </summary>
    public static Task CallbackAndForwardErrors(this Task task, Func<Task, Task> callback) =>
        CallbackOrForwardErrors(task, callback);

    public static Task CallbackAndForwardErrors(this Task task, Func<Task, Task> callback, TaskCompletionSource<bool> target) =>
        CallbackOrForwardErrors(task, callback, target);

    /// <summary>
    /// The Task&lt;U&gt; overload is chosen over the plain U one as the more specific, which keeps
    /// the result flat.
    /// </summary>
    public static Task<U> CallbackAndForwardErrors<U>(this Task task, Func<Task, Task<U>> callback) =>
        CallbackOrForwardErrors(task, callback);

    public static Task<U> CallbackAndForwardErrors<U>(this Task task, Func<Task, Task<U>> callback, TaskCompletionSource<U> target) =>
        CallbackOrForwardErrors(task, callback, target);

    public static Task CallbackAndForwardErrors<T>(this Task<T> task, Action<Task<T>> callback) =>
        CallbackOrForwardErrors(task, callback);

    public static Task CallbackAndForwardErrors<T>(this Task<T> task, Action<Task<T>> callback, TaskCompletionSource<bool> target) =>
        CallbackOrForwardErrors(task, callback, target);

    public static Task<U> CallbackAndForwardErrors<T, U>(this Task<T> task, Func<Task<T>, U> callback) =>
        CallbackOrForwardErrors(task, callback);

    public static Task<U> CallbackAndForwardErrors<T, U>(this Task<T> task, Func<Task<T>, U> callback, TaskCompletionSource<U> target) =>
        CallbackOrForwardErrors(task, callback, target);

    /// <summary>
    /// Both candidates are generic here; the one that names Task as its return type is more
    /// specific than the one with U, so the unwrapping form is used.
    /// </summary>
    public static Task CallbackAndForwardErrors<T>(this Task<T> task, Func<Task<T>, Task> callback) =>
        CallbackOrForwardErrors(task, callback);

    public static Task CallbackAndForwardErrors<T>(this Task<T> task, Func<Task<T>, Task> callback, TaskCompletionSource<bool> target) =>
        CallbackOrForwardErrors(task, callback, target);

    public static Task<U> CallbackAndForwardErrors<T, U>(this Task<T> task, Func<Task<T>, Task<U>> callback) =>
        CallbackOrForwardErrors(task, callback);

    /// <summary>
    /// Type arguments are inferred from the callback and the target together, so the inner task's
    /// value type has to match the target's.
    /// </summary>
    public static Task<U> CallbackAndForwardErrors<T, U>(this Task<T> task, Func<Task<T>, Task<U>> callback, TaskCompletionSource<U> target) =>
        CallbackOrForwardErrors(task, callback, target);
}
