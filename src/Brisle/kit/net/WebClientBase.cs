/*
 * Supplies inert defaults for a web client: events that drop their subscribers, a rewrite hook and
 * a hold flag that are merely stored, and factories that return null. A subclass overrides what it
 * supports and releases its resources in Dispose(bool).
 */
namespace Welkor.Core.Net;

public abstract class WebClientBase : IWebClient, IDisposable
{
    public virtual Action<WebRequestBase>? RewriteHook { get; set; }
    public virtual event EventHandler<WebRequestEventArgs>? OnRequestStarted { add { } remove { } }
    public virtual event EventHandler<WebRequestEventArgs>? OnError { add { } remove { } }
    public virtual event EventHandler<WebRequestEventArgs>? OnSuccess { add { } remove { } }
    public virtual bool HoldCompletion { get; set; }
    public virtual WebRequestBase? CreateRequest(string url, Dictionary<string, string>? parameters) => null;
    public virtual WebRequestBase? CreateRequest(WebMethod method, string url, byte[]? payload) => null;

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
    }
}
