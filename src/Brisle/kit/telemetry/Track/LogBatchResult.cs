using Welkor.Core.Util;

namespace Welkor.Wdk.Services.Track;

/// <summary>One result per call of a batch post, in the order the calls were sent.</summary>
public class LogBatchResult(IReadOnlyList<Result<LogBatchCallError>> callResults)
{
    public IReadOnlyList<Result<LogBatchCallError>> CallResults { get; } = callResults;
}
