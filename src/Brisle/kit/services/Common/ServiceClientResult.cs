using Welkor.Core.Net;
using Welkor.Core.Util;

namespace Welkor.Wdk.Services.Common;

/// <summary>
/// The outcome of a service call: the response value, or a transport error with the request and response
/// attached and the web layer's verdict on whether a retry can help.
/// </summary>
public class ServiceClientResult<T> : Result<WebErrorInfo<TransportError>>
{
    public ServiceClientResult(T responseValue, WebRequestBase? request, IWebResponse? response) : base(true, null)
    {
        ResponseValue = responseValue;
        Request = request;
        Response = response;
    }

    public ServiceClientResult(TransportError error, WebRequestBase? request, IWebResponse? response, string? message,
        ErrorInfo? innerError, Exception? exception, bool isRetryable)
        : this(new ErrorInfo<WebErrorInfo<TransportError>>(
            new WebErrorInfo<TransportError>(error, request, response), message, innerError, exception), isRetryable)
    {
    }

    public ServiceClientResult(ErrorInfo<WebErrorInfo<TransportError>> errorInfo, bool isRetryable) : base(false, errorInfo)
    {
        ResponseValue = default!;
        Request = errorInfo.Error.Request;
        Response = errorInfo.Error.Response;
        IsRetryable = isRetryable;
    }

    public T ResponseValue { get; }
    public WebRequestBase? Request { get; }
    public IWebResponse? Response { get; }
    public bool IsRetryable { get; }

    /// <summary>An error result without request or response, as every refused call gives.</summary>
    public static ServiceClientResult<T> Refused(TransportError error, string? message) =>
        new(error, null, null, message, null, null, false);

    public override string ToString() => isSuccessful
        ? string.Format("Success: {0}", ResponseValue)
        : string.Format("Error: {0}, Retryable: {1}", errorInfo, IsRetryable);
}
