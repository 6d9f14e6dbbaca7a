using System.IO.Compression;
using Welkor.Core.Net;
using Welkor.Core.Util;

namespace Welkor.Wdk.Services.Common;

/// <summary>
/// Turns service results into the typed outcomes of the services, by the maker's server conventions: the
/// error headers matched against a service's ordered table of category fragments, the body status and its
/// error object, and the response envelope.
/// </summary>
public static partial class ServiceUtils
{
    public const string ErrorCategoryHeader = "ERROR-CATEGORY";
    public const string ErrorMessageHeader = "ERROR-MESSAGE";

    private const string UnexpectedResponseText = "Unexpected response.";
    private const string NoResponseText = "No response.";

    /// <summary>A gzip writer at the fastest level that leaves <paramref name="memory"/> open for reading.</summary>
    public static GZipStream CreateGzipCompressionStream(MemoryStream memory) =>
        new(memory, CompressionLevel.Fastest, leaveOpen: true);

    /// <summary>A success through its converter; an error named by the first table key its headers contain.</summary>
    public static TOut ExtractResponse<TContent, TError, TOut>(ServiceClientResult<TContent> content,
        IEnumerable<KeyValuePair<string, TError>> errors, TError unknownError, TError internalError,
        Func<TContent, TOut> successResult, Func<ErrorInfo<TError>, TOut> errorResult)
    {
        if (content.IsSuccessful)
        {
            try
            {
                return successResult(content.ResponseValue);
            }
            catch (Exception e)
            {
                return errorResult(new ErrorInfo<TError>(unknownError, UnexpectedResponseText, null, e));
            }
        }
        ErrorInfo? transportError = content.ErrorInfo;
        if (content.Response == null) return errorResult(new ErrorInfo<TError>(internalError, NoResponseText, transportError, null));

        ErrorHeaders headers = ErrorHeaders.Of(content.Response);
        if (headers.Match(errors, out TError matched)) return errorResult(new ErrorInfo<TError>(matched, headers.Message, null, null));
        if (IsNetworkConnectionProblemOrInternetIsUnreachable(transportError) || headers.BothEmpty)
            return errorResult(new ErrorInfo<TError>(internalError, transportError?.Message, transportError, null));
        return errorResult(new ErrorInfo<TError>(unknownError, headers.Message, null, null));
    }

    /// <summary>A success through its converter; an error with the call's own error and retry verdict.</summary>
    public static TOut ExtractResponse<TContent, TOut>(ServiceClientResult<TContent> content,
        Func<TContent, TOut> successResult, Func<ErrorInfo, bool, TOut> errorResult)
    {
        if (!content.IsSuccessful) return errorResult(content.ErrorInfo!, content.IsRetryable);
        try
        {
            return successResult(content.ResponseValue);
        }
        catch (Exception e)
        {
            return errorResult(new ErrorInfo(null, UnexpectedResponseText, null, e), false);
        }
    }

    public static TOut ExtractResponse<TContent, TOut>(ServiceClientResult<TContent> content,
        Func<TContent, TOut> successResult, Func<ErrorInfo, TOut> errorResult) =>
        ExtractResponse(content, successResult, (error, _) => errorResult(error));

    /// <summary>True when the call failed for want of a network: the web layer saw no connection, DNS or answer in time.</summary>
    public static bool IsNetworkConnectionProblemOrInternetIsUnreachable(ErrorInfo? errorInfo) =>
        errorInfo?.InnerError?.Error is WebErrorInfo<WebError> web
        && web.ErrorType is WebError.NetworkingError or WebError.Timeout or WebError.NoDns or WebError.NoInternet;

    /// <summary>Marks the result's error as looked at once the task ends, whatever its end.</summary>
    public static void DiscardErrors<TResult>(Task<TResult>? task) where TResult : Result?
    {
        task?.ContinueWith(Continuations<TResult>.Discard, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Marks the result's error as looked at when the task ran to completion.</summary>
    public static void IgnoreErrors<TResult>(Task<TResult>? task) where TResult : Result?
    {
        task?.ContinueWith(Continuations<TResult>.Discard, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously | TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
    }

    /// <summary>One continuation delegate per result type, made once.</summary>
    private static class Continuations<TResult> where TResult : Result?
    {
        public static readonly Action<Task<TResult>> Discard = static t =>
        {
            if (t.IsCompletedSuccessfully) t.Result?.PreventUncheckedError();
        };
    }

    /// <summary>The maker's error headers of one answer, and the text the error tables are searched in.</summary>
    private readonly struct ErrorHeaders
    {
        private ErrorHeaders(string? category, string? message)
        {
            Category = category;
            Message = message;
        }

        public string? Category { get; }
        public string? Message { get; }
        public bool BothEmpty => string.IsNullOrEmpty(Category) && string.IsNullOrEmpty(Message);
        public string Text => Category + "|" + Message;

        public static ErrorHeaders Of(IWebResponse response) =>
            new(response.GetHeader(ErrorCategoryHeader), response.GetHeader(ErrorMessageHeader));

        /// <summary>The first key in the table's order that the text contains wins, not the longest.</summary>
        public bool Match<TError>(IEnumerable<KeyValuePair<string, TError>> errors, out TError matched)
        {
            string text = Text;
            foreach (KeyValuePair<string, TError> entry in errors)
            {
                if (!text.Contains(entry.Key, StringComparison.Ordinal)) continue;
                matched = entry.Value;
                return true;
            }
            matched = default!;
            return false;
        }
    }
}
