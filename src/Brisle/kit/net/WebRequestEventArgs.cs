/*
 * Carries a request and its result to event handlers; Response is read through Result, so it is
 * null while there is no result.
 */
namespace Welkor.Core.Net;

public class WebRequestEventArgs : EventArgs
{
    public WebRequestEventArgs(WebResult? result, WebRequestBase? request)
    {
        Result = result;
        Request = request;
    }

    public WebRequestEventArgs(WebRequestBase? request, IWebResponse? response) : this(new WebResult(request, response), request)
    {
    }

    public WebRequestBase? Request { get; }
    public WebResult? Result { get; }
    public IWebResponse? Response => Result?.Response;
}
