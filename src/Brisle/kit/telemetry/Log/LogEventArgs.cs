namespace Welkor.Wdk.Services.Log;

/// <summary>A request about to go out: its pending task and the operation that sends it.</summary>
public class LogEventArgs<T> : EventArgs
{
    public LogEventArgs(Task<T> logTask, string methodName)
    {
        LogTask = logTask;
        MethodName = methodName;
    }

    public Task<T> LogTask { get; }

    public string MethodName { get; }
}
