/*
 * Pairs an overall result with per-call flags; the private constructor leaves Success and Error as
 * the ways to build one.
 */
using Welkor.Core.Util;

namespace Welkor.Wdk.Services.Track;

/// <summary>The outcome of several calls posted or queued at once: one flag per call.</summary>
public class TrackMultiResult : Result
{
    private TrackMultiResult(bool isSuccessful, ErrorInfo? errorInfo, IReadOnlyList<bool> callResults, bool isRetryable)
        : base(isSuccessful, errorInfo)
    {
        CallResults = callResults;
        IsRetryable = isRetryable;
    }

    public IReadOnlyList<bool> CallResults { get; }

    public bool IsRetryable { get; }

    /// <summary>
    /// The flags are not examined, so a false among them does not turn this into an error.
    /// </summary>
    public static TrackMultiResult Success(IReadOnlyList<bool> callResults) => new(true, null, callResults, false);

    /// <summary>
    /// CallResults is empty here, not null: it can be looped over, but not indexed by call.
    /// </summary>
    public static new TrackMultiResult Error(ErrorInfo errorInfo, bool isRetryable) => new(false, errorInfo, Array.Empty<bool>(), isRetryable);
}
