/*
 * Gives INetStatus a do-nothing form that subclasses override member by member. The events drop
 * their subscribers, waits complete at once, and only IsOnline holds a value. The float overloads
 * convert seconds and call the TimeSpan ones, so overriding the TimeSpan version is enough for
 * both.
 */
namespace Welkor.Core.Net;

public abstract class NetStatusBase : INetStatus, IDisposable
{
    /// <summary>
    /// Empty accessors, not field-like events: nothing is stored here, and an overriding class
    /// keeps its own handlers.
    /// </summary>
    public virtual event EventHandler? WentOnline { add { } remove { } }
    public virtual event EventHandler? WentOffline { add { } remove { } }
    public virtual event EventHandler? StatusChanged { add { } remove { } }
    public virtual event EventHandler? ConnectionUpdated { add { } remove { } }
    public virtual event EventHandler? FirstCheckPerformed { add { } remove { } }
    public virtual bool IsOnline { get; set; }
    public virtual bool IsLagging => false;
    public virtual Task<bool> WaitUntilOnline() => Task.FromResult(IsOnline);
    public virtual Task RunWhenOnline(Action<bool> action, float timeout) => RunWhenOnline(action, TimeSpan.FromSeconds(timeout));
    /// <summary>
    /// Returns without calling the action.
    /// </summary>
    public virtual Task RunWhenOnline(Action<bool> action, TimeSpan timeout) => Task.FromResult(false);
    public virtual Task<bool> WaitForFirstCheck() => Task.FromResult(false);
    public virtual void AfterFirstCheckPerformed(Action<bool> action) { }
    public virtual void StartPeriodicCheck() { }
    public virtual void StopPeriodicCheck() { }
    public virtual void NotifyRequestStarted(float timeout) => NotifyRequestStarted(TimeSpan.FromSeconds(timeout));
    public virtual void NotifyRequestStarted(TimeSpan timeout) { }
    public virtual void NotifyRequestSuccess() { }
    public virtual void NotifyRequestSuccess(WebRequestEventArgs args) { }
    public virtual void NotifyRequestError() { }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
    }
}
