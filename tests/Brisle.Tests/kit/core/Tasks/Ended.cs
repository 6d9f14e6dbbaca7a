namespace Brisle.Tests.kit.core.Tasks;

/// <summary>Reads tasks that must already have ended; nothing here waits.</summary>
internal static class Ended
{
    public static T ValueOf<T>(Task<T> task)
    {
        Assert.Equal(TaskStatus.RanToCompletion, task.Status);
        return task.Result;
    }

    public static Exception FaultOf(Task task)
    {
        Assert.Equal(TaskStatus.Faulted, task.Status);
        return task.Exception!.InnerExceptions[0];
    }
}
