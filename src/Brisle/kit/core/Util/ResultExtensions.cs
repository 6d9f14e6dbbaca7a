namespace Welkor.Core.Util;

/// <summary>Combinators over results; each reads the success flag first and so marks its first argument checked.</summary>
public static class ResultExtensions
{
    public static Result<TSuccess, TError> And<TSuccess, TError>(this Result<TSuccess, TError> result, Result<TSuccess, TError> other) =>
        result.IsSuccessful ? other : result;

    public static Result<TSuccess, TError> Or<TSuccess, TError>(this Result<TSuccess, TError> result, Result<TSuccess, TError> other) =>
        result.IsSuccessful ? result : other;

    public static Result<TSuccessOut, TError> Map<TSuccess, TError, TSuccessOut>(
        this Result<TSuccess, TError> result, Func<TSuccess, TSuccessOut> mapper) =>
        result.IsSuccessful
            ? Result<TSuccessOut, TError>.Success(mapper(result.SuccessValue))
            : Result<TSuccessOut, TError>.Error(result.ErrorInfo!);

    /// <summary>Maps the error value; the new error's message is the mapped value's text (old message, inner error and exception drop).</summary>
    public static Result<TSuccess, TErrorOut> MapError<TSuccess, TError, TErrorOut>(
        this Result<TSuccess, TError> result, Func<TError, TErrorOut> mapper) =>
        result.IsSuccessful
            ? Result<TSuccess, TErrorOut>.Success(result.SuccessValue)
            : Result<TSuccess, TErrorOut>.Error(mapper(result.ErrorInfo!.Error), null, null, null);

    public static TSuccess SuccessOrDefault<TSuccess, TError>(this Result<TSuccess, TError> result) =>
        result.IsSuccessful ? result.SuccessValue : default!;

    public static TSuccess SuccessOrElse<TSuccess, TError>(this Result<TSuccess, TError> result, TSuccess other) =>
        result.IsSuccessful ? result.SuccessValue : other;

    public static TSuccess SuccessOrThrow<TSuccess, TError>(this Result<TSuccess, TError> result) =>
        result.IsSuccessful ? result.SuccessValue : throw new Exception("Result was not successful.");
}
