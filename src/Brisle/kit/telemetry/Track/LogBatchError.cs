namespace Welkor.Wdk.Services.Track;

/// <summary>Why a whole batch post failed, and whether sending it again may succeed.</summary>
public class LogBatchError(bool isRetryable)
{
    public bool IsRetryable { get; } = isRetryable;

    public override string ToString() => IsRetryable ? "LogBatchError(retryable)" : "LogBatchError(not retryable)";
}
