using Welkor.Core.ErrorHandling;

namespace Welkor.Core.Util;

/// <summary>A result that carries a value on success and a typed error otherwise.</summary>
public class Result<TSuccess, TError> : Result<TError>
{
    protected readonly TSuccess value;

    protected Result(bool isSuccessful, TSuccess value, ErrorInfo<TError>? error) : base(isSuccessful, error)
    {
        this.value = value;
    }

    public static Result<TSuccess, TError> Success(TSuccess value) => new(true, value, null);

    public static new Result<TSuccess, TError> Error(TError error, string? errorMessage = null, ErrorInfo? innerError = null, Exception? exception = null) =>
        new(false, default!, new ErrorInfo<TError>(error, errorMessage, innerError, exception));

    public static new Result<TSuccess, TError> Error(ErrorInfo<TError> errorInfo) => new(false, default!, errorInfo);

    /// <summary>The value of a success; for an error the default, after reporting the failed check. Leaves the checked flag alone.</summary>
    public TSuccess SuccessValue
    {
        get
        {
            if (!Preconditions.True(isSuccessful)) return default!;
            return value;
        }
    }

    public TSuccess GetValueOrDefaultOnError() => IsSuccessful ? value : default!;

    public new Result<TSuccess, TError> ResetErrorCheck()
    {
        errorChecked = false;
        return this;
    }

    public override string ToString() =>
        isSuccessful ? string.Format("Success: {0}", value) : string.Format("Error: {0}", errorInfo);
}
