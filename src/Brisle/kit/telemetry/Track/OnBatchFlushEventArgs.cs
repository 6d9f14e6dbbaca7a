/*
 * Tells handlers whether a batch flush succeeded and its priority flag.
 */
namespace Welkor.Wdk.Services.Track;

public class OnBatchFlushEventArgs(bool success, bool isHighPriority) : EventArgs
{
    public bool Success { get; } = success;

    public bool IsHighPriority { get; } = isHighPriority;
}
