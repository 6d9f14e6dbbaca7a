using Welkor.Core.Util;

namespace Welkor.Wdk.Services.Log;

/// <summary>The outcome of a batch call: one result per entry or metric, in order, or the error of the whole call.</summary>
public class LogBatchResult : Result
{
    protected LogBatchResult(bool isSuccessful, ErrorInfo? errorInfo, List<Result>? entryResults) : base(isSuccessful, errorInfo)
    {
        EntryResults = entryResults ?? new List<Result>();
    }

    public List<Result> EntryResults { get; }

    public static LogBatchResult Success(List<Result> entryResults) => new(true, null, entryResults);

    public static LogBatchResult Successes(int count)
    {
        var results = new List<Result>(count);
        for (int i = 0; i < count; i++) results.Add(Result.Success());
        return new LogBatchResult(true, null, results);
    }

    public static new LogBatchResult Error(object? error, string? message = null, ErrorInfo? innerError = null, Exception? e = null) =>
        new(false, new ErrorInfo(error, message, innerError, e), null);

    /// <summary>Marks the batch and every entry result as looked at.</summary>
    public void DiscardAllErrors()
    {
        DiscardErrors();
        foreach (Result result in EntryResults) result.DiscardErrors();
    }
}
