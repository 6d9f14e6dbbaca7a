namespace Welkor.Core.Net;

/// <summary>A low-level network error met by one attempt, and whether the request tries again.</summary>
public class InternalWebErrorEventArgs : EventArgs
{
    public InternalWebErrorEventArgs(WebRequestBase request, string? error, bool willRetry)
    {
        Request = request;
        Error = error;
        WillRetry = willRetry;
    }

    public WebRequestBase Request { get; }
    public string? Error { get; }
    public bool WillRetry { get; }
}
