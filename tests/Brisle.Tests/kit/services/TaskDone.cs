namespace Brisle.Tests.Kit.Services;

public static class TaskDone
{
    /// <summary>The outcome of a task that has already ended (answered synchronously, or stepped to its end).</summary>
    public static T Done<T>(this Task<T> task) =>
        task.IsCompleted ? task.GetAwaiter().GetResult() : throw new InvalidOperationException("still running");
}
