namespace Welkor.Core.Tasks;

/// <summary>A callback's error, with the trace of the callbacks hanging off the task as its message.</summary>
public class CallbackException : Exception
{
    public CallbackException(Task task, Exception e) : base(WTaskExtensions.GetCallbackTrace(task), e)
    {
    }
}
