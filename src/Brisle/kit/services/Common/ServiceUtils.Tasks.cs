/*
 * Maps the end of a service call's task to a typed result. Each public task method hands its
 * mapping to Ended, which turns cancellation and faults into internalError results and runs the
 * mapping only when the call's task ran to completion. The mapping converts or accepts a good
 * answer; otherwise it names the error from the response headers through HeaderError, from the
 * body through GetErrorInfo, or from the transport error alone.
 */
using Welkor.Core.Util;

namespace Welkor.Wdk.Services.Common;

// The task forms: each ends in a result value whatever the service task did. Their texts differ from the
// synchronous forms' and are kept as the services' callers know them, spelling included.
public static partial class ServiceUtils
{
    private const string ExtractCanceledText = "ExtractResponse antecedent was canceled.";
    private const string ExtractFaultedText = "ExtractResponse antecedent was faulted.";
    private const string ExtractNotSuccessfulText = "ExtractResponse antecedent was not successful.";
    private const string ParsingFailedText = "An exception occured while parsing the response.";
    private const string NoErrorHeadersText = "Error occured, but no error headers were provided.";
    private const string UnrecognizedText = "Error unrecognized: ";
    private const string CheckCanceledText = "CheckIfResponseSuccessful antecedent was canceled.";
    private const string CheckFaultedText = "CheckIfResponseSuccessful antecedent was faulted.";
    private const string NoStatusText = "Unable to parse status/status_code from response data.";
    private const string ErrorInfoUnreadableText = "Unable to parse error info";
    private const string UnknownCodeFormat = "[Unknown Error Code: {0}] {1}";
    private const string NotAnEnumText = "TError must be an enum";
    private const string NoErrorObjectText = "The given dictionary does not have valid values for neither key \"error\" nor \"error_data\"";

    public static Task<Result<TSuccess, TError>> ExtractResponse<TContent, TSuccess, TError>(Task<ServiceClientResult<TContent>> task,
        IEnumerable<KeyValuePair<string, TError>> errors, TError unknownError, TError internalError, Func<TContent, TSuccess> successResult) =>
        Ended(task, ExtractCanceledText, ExtractFaultedText, internalError, Result<TSuccess, TError>.Error, content =>
        {
            // Headers are not looked at on a successful call here, unlike in the
            // CheckIfResponseSuccessful form that takes an error table.
            if (content.IsSuccessful) return Converted(content, unknownError, successResult);
            ErrorInfo? transportError = content.ErrorInfo;
            // Without a response there are no headers to search, so the table is skipped and the
            // transport error is kept as the cause.
            if (content.Response == null) return Result<TSuccess, TError>.Error(internalError, NoResponseText, transportError);
            ErrorHeaders headers = ErrorHeaders.Of(content.Response);
            return Result<TSuccess, TError>.Error(HeaderError(headers, errors, unknownError, internalError, transportError));
        });

    /// <summary>
    /// This form has no table, so any unsuccessful call becomes internalError, with the transport
    /// error as its cause.
    /// </summary>
    public static Task<Result<TSuccess, TError>> ExtractResponse<TContent, TSuccess, TError>(Task<ServiceClientResult<TContent>> task,
        TError unknownError, TError internalError, Func<TContent, TSuccess> successResult) =>
        Ended(task, ExtractCanceledText, ExtractFaultedText, internalError, Result<TSuccess, TError>.Error, content => content.IsSuccessful
            ? Converted(content, unknownError, successResult)
            : Result<TSuccess, TError>.Error(internalError, ExtractNotSuccessfulText, content.ErrorInfo));

    /// <summary>Success when the body's "status" (else "status_code") is 0; otherwise the body's error object.</summary>
    public static Task<Result<TError>> CheckIfResponseSuccessful<TError>(Task<ServiceClientResult<Dictionary<string, object>>> task,
        TError unknownError, TError internalError) =>
        Ended(task, CheckCanceledText, CheckFaultedText, internalError, Result<TError>.Error, content =>
        {
            // A failed call is reported before its body is touched; the status is read only from a
            // successful one.
            if (!content.IsSuccessful) return Result<TError>.Error(internalError, null, content.ErrorInfo);
            Dictionary<string, object> body = content.ResponseValue;
            // "status_code" is consulted only when "status" yields null. A body with status 5 and
            // status_code 0 is therefore an error, since 5 is taken and 0 is never read.
            int? status = CollectionsUtil.GetNullableInt(body, "status") ?? CollectionsUtil.GetNullableInt(body, "status_code");
            if (status == null) return Result<TError>.Error(internalError, NoStatusText);
            if (status == 0) return Result<TError>.Success();
            try
            {
                // GetErrorInfo throws on a missing error object, code or message. The catch turns
                // that into internalError with the exception attached, so a nonzero status never
                // ends as a success or a faulted task.
                return Result<TError>.Error(GetErrorInfo(body, unknownError));
            }
            catch (Exception e)
            {
                return Result<TError>.Error(internalError, ErrorInfoUnreadableText, null, e);
            }
        });

    /// <summary>
    /// Success when the answer carries no error headers and the call succeeded. A success with error headers
    /// is an error: the servers flag some failures only there.
    /// </summary>
    public static Task<Result<TError>> CheckIfResponseSuccessful<TContent, TError>(Task<ServiceClientResult<TContent>> task,
        IEnumerable<KeyValuePair<string, TError>> errors, TError unknownError, TError internalError) =>
        Ended(task, CheckCanceledText, CheckFaultedText, internalError, Result<TError>.Error, content =>
        {
            ErrorInfo? transportError = content.ErrorInfo;
            if (content.Response == null) return Result<TError>.Error(internalError, NoResponseText, transportError);
            ErrorHeaders headers = ErrorHeaders.Of(content.Response);
            // Both conditions are needed: a failed call without headers goes on to HeaderError,
            // which reports internalError with the transport error as cause.
            if (headers.BothEmpty && content.IsSuccessful) return Result<TError>.Success();
            return Result<TError>.Error(HeaderError(headers, errors, unknownError, internalError, transportError));
        });

    /// <summary>
    /// The error of a body's "error" (else "error_data") object. Codes count as negative, whatever sign the
    /// server wrote; a code the enumeration lacks is the unknown error. Throws when the body has no such object.
    /// </summary>
    public static ErrorInfo<TError> GetErrorInfo<TError>(Dictionary<string, object> dict, TError unknownError)
    {
        // The constraint is checked at run time because the signature accepts any TError; without
        // an enum the conversion below could not work.
        if (!typeof(TError).IsEnum) throw new ArgumentException(NotAnEnumText, nameof(TError));
        // The "as" casts make a value of another type count as absent, so a plain string under
        // "error" still lets "error_data" be tried.
        Dictionary<string, object> error = CollectionsUtil.GetObject(dict, "error") as Dictionary<string, object>
            ?? CollectionsUtil.GetObject(dict, "error_data") as Dictionary<string, object>
            ?? throw new ArgumentException(NoErrorObjectText, nameof(dict));
        long code = CollectionsUtil.GetLongOrThrow(error, "code");
        string message = CollectionsUtil.GetObjectOrThrow<string>(error, "message");
        // Only non-negative codes are negated, so the negation cannot overflow. With
        // TransportError, 5 and -5 both become -5, which is Timeout.
        if (code >= 0) code = -code;
        // ToObject also builds values the enumeration does not name, so IsDefined must decide. For
        // TransportError, code 9 becomes -9, which is undefined, and yields unknownError with the
        // text "[Unknown Error Code: -9] " followed by the message.
        object value = Enum.ToObject(typeof(TError), code);
        if (Enum.IsDefined(typeof(TError), value)) return new ErrorInfo<TError>((TError)value, message, null, null);
        return new ErrorInfo<TError>(unknownError, string.Format(UnknownCodeFormat, code, message), null, null);
    }

    /// <summary>
    /// Chooses the error of an answer in a fixed order: a table match, then internalError when both
    /// headers are empty, then unknownError. Category "A" and message "b" are searched as "A|b"; if
    /// no key occurs in that, the message becomes "Error unrecognized: A|b".
    /// </summary>
    private static ErrorInfo<TError> HeaderError<TError>(ErrorHeaders headers, IEnumerable<KeyValuePair<string, TError>> errors,
        TError unknownError, TError internalError, ErrorInfo? transportError)
    {
        // A match carries the header's message alone; the transport error is kept only in the two
        // unmatched cases.
        if (headers.Match(errors, out TError matched)) return new ErrorInfo<TError>(matched, headers.Message, null, null);
        return headers.BothEmpty
            ? new ErrorInfo<TError>(internalError, NoErrorHeadersText, transportError, null)
            : new ErrorInfo<TError>(unknownError, UnrecognizedText + headers.Text, transportError, null);
    }

    /// <summary>
    /// Runs the caller's converter on the answer's value. An exception there means the call worked
    /// but its content did not fit, so it becomes unknownError, not internalError.
    /// </summary>
    private static Result<TSuccess, TError> Converted<TContent, TSuccess, TError>(ServiceClientResult<TContent> content,
        TError unknownError, Func<TContent, TSuccess> successResult)
    {
        TSuccess value;
        try
        {
            value = successResult(content.ResponseValue);
        }
        catch (Exception e)
        {
            return Result<TSuccess, TError>.Error(unknownError, ParsingFailedText, null, e);
        }
        // Built outside the try, so the catch covers the converter and nothing else.
        return Result<TSuccess, TError>.Success(value);
    }

    /// <summary>Runs <paramref name="completed"/> on the result of a task that ran to completion; a canceled or faulted task becomes an error.</summary>
    private static Task<TResult> Ended<TContent, TResult, TError>(Task<ServiceClientResult<TContent>> task, string canceledText,
        string faultedText, TError internalError, Func<ErrorInfo<TError>, TResult> error,
        Func<ServiceClientResult<TContent>, TResult> completed)
    {
        // The source lets the returned task end with a value even when the service task was
        // canceled or faulted.
        var source = new TaskCompletionSource<TResult>();
        // No continuation filter or cancellation token is given, so this runs for every end of the
        // task. The default scheduler is named so that the caller's current one is not picked up.
        task.ContinueWith(t =>
        {
            try
            {
                // Cancellation and faults must be tested before t.Result is read, because reading
                // it would throw for either.
                if (t.IsCanceled) source.TrySetResult(error(new ErrorInfo<TError>(internalError, canceledText, null, null)));
                else if (t.IsFaulted) source.TrySetResult(error(new ErrorInfo<TError>(internalError, faultedText, null, t.Exception!.InnerException)));
                else source.TrySetResult(completed(t.Result));
            }
            catch (Exception e)
            {
                // An exception from the mapping itself, for example while enumerating the error
                // table, faults the returned task; without this the task would never complete and
                // its awaiters would hang.
                source.TrySetException(e);
            }
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return source.Task;
    }
}
