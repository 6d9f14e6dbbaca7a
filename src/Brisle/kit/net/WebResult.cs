/*
 * Describes a finished web call through one of two constructors, which fix the success flag in the
 * base class. Request and response are kept directly on the result in both cases, and a failure
 * also puts them in its error info. Either may be null.
 */
using Welkor.Core.Util;

namespace Welkor.Core.Net;

/// <summary>How a request ended: a success with its response, or a classified error worth retrying or not.</summary>
public class WebResult : Result<WebErrorInfo<WebError>>
{
    /// <summary>
    /// IsRetryable is not set here, so it stays false on success.
    /// </summary>
    public WebResult(WebRequestBase? request, IWebResponse? response) : base(true, null)
    {
        Request = request;
        Response = response;
    }

    /// <summary>
    /// The status and message go to the base wrapped in ErrorInfo, with the inner error and
    /// exception alongside.
    /// </summary>
    public WebResult(WebRequestBase? request, IWebResponse? response, bool isRetryable, WebError error, string? message,
        ErrorInfo? innerError, Exception? exception)
        : base(false, new ErrorInfo<WebErrorInfo<WebError>>(new WebErrorInfo<WebError>(error, request, response), message, innerError, exception))
    {
        Request = request;
        Response = response;
        IsRetryable = isRetryable;
    }

    public WebRequestBase? Request { get; }
    public IWebResponse? Response { get; }
    public bool IsRetryable { get; }

    public override string ToString() => isSuccessful
        ? string.Format("Success - Request: {0}\nResponse: {1}", Request, Response)
        : string.Format("Error - Error Info: {0}, Retryable: {1}, Request: {2}\nResponse: {3}", errorInfo, IsRetryable, Request, Response);
}
