namespace Welkor.Wdk.Services.Log;

public static class Extensions
{
    /// <summary>Once the batch has run to completion, marks it and every entry result checked, so no unchecked-error report follows.</summary>
    public static Task<LogBatchResult> IgnoreErrors(this Task<LogBatchResult> task)
    {
        if (task == null) return task!;
        if (task.IsCompletedSuccessfully) task.Result?.DiscardAllErrors();
        else task.ContinueWith(static t => t.Result?.DiscardAllErrors(), CancellationToken.None,
            TaskContinuationOptions.OnlyOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task;
    }
}
