/*
 * Gives requests a base in which Send alone is abstract: events ignore their subscribers, age and
 * progress read zero, and HasSent is false unless a subclass overrides them. The float timeouts
 * are views in seconds over the TimeSpan properties, so a subclass need only override the latter.
 */
namespace Welkor.Core.Net;

public abstract class WebRequestBase : IWebRequest, IDisposable
{
    /// <summary>
    /// The empty accessors discard handlers, so a subclass that raises events must override them.
    /// </summary>
    public virtual event EventHandler<WebRequestEventArgs>? OnRequestStarted { add { } remove { } }
    public virtual event EventHandler<WebRequestEventArgs>? OnError { add { } remove { } }
    public virtual event EventHandler<WebRequestEventArgs>? OnSuccess { add { } remove { } }
    public virtual string? Url { get; set; }
    public virtual WebMethod Method { get; set; }
    public virtual Dictionary<string, string> Headers { get; } = new();
    public virtual float Age => (float)AgeTimeSpan.TotalSeconds;
    public virtual TimeSpan AgeTimeSpan => TimeSpan.Zero;

    /// <summary>
    /// Stores nothing itself: setting 2.5 makes TimeoutTimeSpan 2.5 seconds, and reading converts
    /// it back.
    /// </summary>
    public virtual float Timeout
    {
        get => (float)TimeoutTimeSpan.TotalSeconds;
        set => TimeoutTimeSpan = TimeSpan.FromSeconds(value);
    }

    public virtual TimeSpan TimeoutTimeSpan { get; set; }

    public virtual float ProgressTimeout
    {
        get => (float)ProgressTimeoutTimeSpan.TotalSeconds;
        set => ProgressTimeoutTimeSpan = TimeSpan.FromSeconds(value);
    }

    public virtual TimeSpan ProgressTimeoutTimeSpan { get; set; }
    public virtual byte[]? Bytes { get; set; }
    public virtual string? Text { get; set; }
    public virtual bool HoldCompletion { get; set; }
    public abstract Task<WebResult> Send();
    public virtual bool HasSent() => false;
    public virtual float Progress => 0f;
    public virtual float UploadProgress => 0f;

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
    }
}
