using System.Diagnostics;

namespace Welkor.Core.Util;

/// <summary>An error result that was dropped without being looked at, with the stack of its creation.</summary>
public class UncheckedErrorEventArgs : EventArgs
{
    public UncheckedErrorEventArgs(Result result, StackTrace trace)
    {
        Result = result;
        StackTrace = trace;
    }

    public StackTrace StackTrace { get; }
    public Result Result { get; }

    public override string ToString() =>
        string.Format("[Result: {0}, Stack trace on creation: \n{1}]", Result, StackTrace);
}
