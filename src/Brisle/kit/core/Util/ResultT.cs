/*
 * Adds a typed view of the error to the untyped result. The constructor hands the same error info
 * to the base and keeps it here with its type, so both views describe one failure. The hiding
 * members are chosen by the static type of the reference, but all work on the single checked flag
 * in the base.
 */
using Welkor.Core.ErrorHandling;

namespace Welkor.Core.Util;

/// <summary>A result whose error value has a type.</summary>
public class Result<TError> : Result
{
    protected readonly ErrorInfo<TError>? error;

    protected Result(bool isSuccessful, ErrorInfo<TError>? error) : base(isSuccessful, error)
    {
        this.error = error;
    }

    public static new Result<TError> Success() => new(true, null);

    public static Result<TError> Error(TError error, string? errorMessage = null, ErrorInfo? innerError = null, Exception? exception = null) =>
        new(false, new ErrorInfo<TError>(error, errorMessage, innerError, exception));

    public static Result<TError> Error(ErrorInfo<TError> errorInfo) => new(false, errorInfo);

    public new ErrorInfo<TError>? ErrorInfo
    {
        get
        {
            errorChecked = true;
            return error;
        }
    }

    public new TError ErrorValue
    {
        get
        {
            if (!Preconditions.False(isSuccessful)) return default!;
            // Goes through the property rather than the field, because the property is what marks
            // the result checked.
            return ErrorInfo!.Error;
        }
    }

    public new Result<TError> ResetErrorCheck()
    {
        errorChecked = false;
        return this;
    }
}
