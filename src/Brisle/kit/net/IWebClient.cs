/*
 * Creates requests and reports their start, failure and success through shared events, which is
 * how NetStatus follows connectivity without handling single requests.
 */
namespace Welkor.Core.Net;

public interface IWebClient
{
    Action<WebRequestBase>? RewriteHook { get; set; }
    event EventHandler<WebRequestEventArgs>? OnRequestStarted;
    event EventHandler<WebRequestEventArgs>? OnError;
    event EventHandler<WebRequestEventArgs>? OnSuccess;
    bool HoldCompletion { get; set; }
    WebRequestBase? CreateRequest(string url, Dictionary<string, string>? parameters);
    WebRequestBase? CreateRequest(WebMethod method, string url, byte[]? payload);
}
