/*
 * Carries one LogBatchResult to event handlers, fixed at construction.
 */
namespace Welkor.Wdk.Services.Log;

public class QueuedLogResultEventArgs : EventArgs
{
    public QueuedLogResultEventArgs(LogBatchResult result)
    {
        Result = result;
    }

    public LogBatchResult Result { get; }
}
