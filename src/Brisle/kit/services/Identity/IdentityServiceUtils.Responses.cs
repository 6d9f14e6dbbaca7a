/*
 * Turns the raw reply of an identity call into a typed Result and builds the failures found on the
 * client. Both ParseIdentityServiceResponse forms go through Parse, which attaches Decide as a
 * continuation; Decide checks the task, then the response text, then the JSON envelope. Failures
 * made here carry code 1 when a precondition did not hold and 0 otherwise, while an error sent by
 * the service keeps its own code.
 */
using Welkor.Core.JsonUtil;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Identity;

public static partial class IdentityServiceUtils
{
    public const string NullTaskMessage = "Preconditions failure, Response null";
    public const string CanceledMessage = "Task was canceled.";
    public const string FaultedMessage = "Task was faulted.";
    public const string NoConnectionMessage = "No Internet connection.";
    public const string ParseFailedMessage = "Failed to parse result.";

    /// <summary>
    /// The message is stored twice, in the error record and in the Result around it; the record's
    /// detail stays null.
    /// </summary>
    public static Result<T, IdentityServiceError> Error<T>(int code, IdentityServiceErrorCategory category, string? message, Exception? exception = null)
    {
        var error = new IdentityServiceError(code, category, message, null);
        return Result<T, IdentityServiceError>.Error(error, message, null, exception);
    }

    /// <summary>A failed check: code 1, nothing sent.</summary>
    public static Task<Result<T, IdentityServiceError>> PreconditionFailure<T>(string message) =>
        Task.FromResult(Error<T>(1, IdentityServiceErrorCategory.PreconditionFailure, message));

    /// <summary>
    /// The reply of every identity call but the batch look-up, decided in the order canceled, faulted, no
    /// response, parse. A success without its record or an error envelope without its error counts as
    /// unparsable: the caller reads the record inside its continuation and would otherwise throw there.
    /// </summary>
    public static Task<Result<T, IdentityServiceError>> ParseIdentityServiceResponse<T>(Task<ServiceClientResult<string>>? task, Func<JsonReader, T?> parseData) =>
        Parse(task, reader => reader == null ? default : parseData(reader), requireData: true);

    /// <summary>The form without reply data: only success or the error counts.</summary>
    public static Task<Result<IdentityServiceError>> ParseIdentityServiceResponse(Task<ServiceClientResult<string>>? task) =>
        Parse<object?>(task, reader =>
        {
            // Any data in the reply is still read past, so that the reader stands behind it when
            // the envelope parser goes on. The null returned is accepted only because requireData
            // is false.
            reader?.IgnoreObject();
            return null;
        }, requireData: false).ContinueWith(
            static t => t.Result.IsSuccessful
                ? Result<IdentityServiceError>.Success()
                : Result<IdentityServiceError>.Error(t.Result.ErrorInfo!),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    private static Task<Result<T, IdentityServiceError>> Parse<T>(Task<ServiceClientResult<string>>? task, Func<JsonReader?, T?> parseData, bool requireData)
    {
        // A null task has nothing to continue from, so the failure is returned as an already
        // completed task.
        if (task == null) return Task.FromResult(Error<T>(1, IdentityServiceErrorCategory.PreconditionFailure, NullTaskMessage));
        // The continuation has no filter on how the task ended, so Decide also runs for canceled
        // and faulted tasks. Naming the default scheduler keeps it independent of the scheduler
        // current at the call.
        return task.ContinueWith(t => Decide(t, parseData, requireData),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static Result<T, IdentityServiceError> Decide<T>(Task<ServiceClientResult<string>> task, Func<JsonReader?, T?> parseData, bool requireData)
    {
        // Both state checks must come before task.Result, which throws for a canceled or faulted
        // task.
        if (task.IsCanceled) return Error<T>(0, IdentityServiceErrorCategory.Unknown, CanceledMessage);
        if (task.IsFaulted) return Error<T>(0, IdentityServiceErrorCategory.Unknown, FaultedMessage, task.Exception);
        ServiceClientResult<string> result = task.Result;
        result.PreventUncheckedError();
        string? text = result.Response?.Text;
        // Only a missing response or text counts as no connection. An empty text is not null and
        // goes on to the parser.
        if (text == null) return Error<T>(0, IdentityServiceErrorCategory.NoConnection, NoConnectionMessage);
        try
        {
            WelkorServiceResponse<T?, IdentityServiceError?>? envelope = WelkorServiceResponse<T?, IdentityServiceError?>.Parse(
                new JsonReader(text, 0), parseData, static reader => reader == null ? null : IdentityServiceError.Parse(reader));
            if (envelope == null) return Error<T>(0, IdentityServiceErrorCategory.Unknown, ParseFailedMessage);
            // An error from the service is passed on unchanged, with its message repeated on the
            // Result.
            return envelope.Result.Match(
                data => requireData && data == null
                    ? Error<T>(0, IdentityServiceErrorCategory.Unknown, ParseFailedMessage)
                    : Result<T, IdentityServiceError>.Success(data!),
                error => error == null
                    ? Error<T>(0, IdentityServiceErrorCategory.Unknown, ParseFailedMessage)
                    : Result<T, IdentityServiceError>.Error(error, error.Message));
        }
        catch (Exception e)
        {
            // Exceptions from the parse callbacks land here too, so a malformed record becomes a
            // failed Result that keeps the exception.
            return Error<T>(0, IdentityServiceErrorCategory.Unknown, ParseFailedMessage, e);
        }
    }
}
