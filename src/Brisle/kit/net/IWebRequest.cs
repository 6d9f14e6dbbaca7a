/*
 * Describes one request, which is set up through its properties and then sent; its events carry
 * the same argument type as the client's. Age and the timeouts exist both as float and as
 * TimeSpan.
 */
namespace Welkor.Core.Net;

public interface IWebRequest
{
    event EventHandler<WebRequestEventArgs>? OnRequestStarted;
    event EventHandler<WebRequestEventArgs>? OnError;
    event EventHandler<WebRequestEventArgs>? OnSuccess;
    string? Url { get; set; }
    WebMethod Method { get; set; }
    Dictionary<string, string> Headers { get; }
    float Age { get; }
    TimeSpan AgeTimeSpan { get; }
    float Timeout { get; set; }
    TimeSpan TimeoutTimeSpan { get; set; }
    float ProgressTimeout { get; set; }
    TimeSpan ProgressTimeoutTimeSpan { get; set; }
    byte[]? Bytes { get; set; }
    string? Text { get; set; }
    bool HoldCompletion { get; set; }
    Task<WebResult> Send();
    bool HasSent();
    float Progress { get; }
    float UploadProgress { get; }
}
