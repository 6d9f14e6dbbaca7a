namespace Welkor.Core.Tasks;

// Waits bounded by a timeout. The delay runs on the platform timer and reaches the dispatcher's thread
// (the main thread), so a timed-out branch always runs there.
public static partial class WTaskExtensions
{
    public static Task CallbackWithTimeout(this Task task, Action<Task, bool> action, float timeoutSeconds, ThreadDispatcherBase? threadDispatcher) =>
        CallbackWithTimeout(task, action, KitTimers.FromSeconds(timeoutSeconds), threadDispatcher);

    public static Task CallbackWithTimeout(this Task task, Action<Task, bool> action, TimeSpan timeout, ThreadDispatcherBase? threadDispatcher) =>
        WithTimeout(task, action, timeout, threadDispatcher);

    public static Task CallbackWithTimeout<T>(this Task<T> task, Action<Task<T>, bool> action, float timeoutSeconds, ThreadDispatcherBase? threadDispatcher) =>
        CallbackWithTimeout(task, action, KitTimers.FromSeconds(timeoutSeconds), threadDispatcher);

    public static Task CallbackWithTimeout<T>(this Task<T> task, Action<Task<T>, bool> action, TimeSpan timeout, ThreadDispatcherBase? threadDispatcher) =>
        WithTimeout(task, action, timeout, threadDispatcher);

    /// <summary>A task whose value is the input task itself, or cancelled when the time ran out first.</summary>
    public static Task<Task> Timeout(this Task task, TimeSpan duration, ThreadDispatcherBase? threadDispatcher) =>
        TimeoutCommon(task, duration, threadDispatcher);

    public static Task<Task<T>> Timeout<T>(this Task<T> task, TimeSpan duration, ThreadDispatcherBase? threadDispatcher) =>
        TimeoutCommon(task, duration, threadDispatcher);

    /// <summary>
    /// The action always runs first, with the input itself and whether the time ran out; only then is the
    /// returned task ended: cancelled on a timeout, else like the input. An exception of the action wins.
    /// After a timeout the input is not looked at again.
    /// </summary>
    private static Task WithTimeout<TTask>(TTask task, Action<TTask, bool> action, TimeSpan timeout, ThreadDispatcherBase? threadDispatcher)
        where TTask : Task
    {
        if (timeout <= TimeSpan.Zero)
            return Register<TTask, bool>(task, AsFunc<TTask>(t => action(t, false)), Mode.Always, action);

        var proxy = new TaskCompletionSource<bool>();
        var cancellation = new CancellationTokenSource();
        Task delay = TaskUtil.Delay(timeout, cancellation.Token, threadDispatcher);
        TaskUtil.WhenAny(task, delay).ContinueWith(race =>
        {
            bool timedOut = race.Result == delay;
            if (!timedOut) cancellation.Cancel();
            try
            {
                action(task, timedOut);
            }
            catch (Exception e)
            {
                SetCallbackExceptionIfNeeded(proxy, task, e, false);
                return;
            }
            if (timedOut) proxy.TrySetCanceled();
            else if (task.IsFaulted) SetCallbackExceptionIfNeeded(proxy, task, FirstFault(task), false);
            else MarshalResults(proxy, task);
        }, CancellationToken.None, Inline, TaskScheduler.Default);
        return proxy.Task;
    }

    private static Task<TTask> TimeoutCommon<TTask>(TTask task, TimeSpan duration, ThreadDispatcherBase? threadDispatcher)
        where TTask : Task
    {
        var source = new TaskCompletionSource<TTask>();
        var cancellation = new CancellationTokenSource();
        Task delay = TaskUtil.Delay(duration, cancellation.Token, threadDispatcher);
        TaskUtil.WhenAny(task, delay).ContinueWithGeneric(race =>
        {
            if (source.Task.IsCompleted) return false;
            if (race.IsFaulted) source.TrySetException(FirstFault(race));
            else if (race.IsCanceled || ((Task<Task>)race).Result == delay) source.TrySetCanceled();
            else
            {
                cancellation.Cancel();
                source.TrySetResult(task);
            }
            return true;
        }, Inline);
        return source.Task;
    }
}
