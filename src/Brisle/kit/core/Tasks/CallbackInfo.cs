namespace Welkor.Core.Tasks;

/// <summary>One traced callback: which method it is and the task its operation returned.</summary>
public sealed class CallbackInfo
{
    public CallbackInfo(string method, Task task)
    {
        Method = method;
        Task = task;
    }

    public string Method { get; }

    public Task Task { get; }
}
