namespace Welkor.Core.Net;

/// <summary>The error payload of a failed request: its classification, the request and the response if any.</summary>
public class WebErrorInfo<T>
{
    public WebErrorInfo(T error, WebRequestBase? request, IWebResponse? response)
    {
        ErrorType = error;
        Request = request;
        Response = response;
    }

    public T ErrorType { get; }
    public WebRequestBase? Request { get; }
    public IWebResponse? Response { get; }

    public override string ToString() =>
        string.Format("[WebErrorInfo: ErrorType={0}, Request={1}, Response={2}]", ErrorType, Request, Response);
}
