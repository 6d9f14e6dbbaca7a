/*
 * Lets a caller give as few arguments as it needs: the shorter request forms fill in a null body
 * or the client's Settings and call a longer overload that subclasses override. Overloads are
 * chosen on static types, so passing Settings, typed ServicesSettings, steers a call away from the
 * four-argument overload that takes a ServiceSession. Subclasses also supply the session,
 * authentication and readiness state, while the session-expired event is stored and raised here.
 * Dispose() hands the cleanup to the subclass through Dispose(bool).
 */
using Welkor.Core.Net;
using Welkor.Core.Util;

namespace Welkor.Wdk.Services.Common;

/// <summary>
/// The service client's surface. The forms without settings use the client's own <see cref="Settings"/>;
/// every form answers with a result task and never throws to its caller.
/// </summary>
public abstract class ServiceClientBase : IServiceClient, IDisposable
{
    private const string UnimplementedText = "Calling an unimplemented virtual method.";

    /// <summary>
    /// Null while nobody is subscribed. RaiseSessionExpired reads it once with Volatile.Read, so
    /// the null check and the calls work on the same delegate.
    /// </summary>
    private EventHandler? sessionExpired;

    public event EventHandler? SessionExpired
    {
        add => CasEvents.Add(ref sessionExpired, value);
        remove => CasEvents.Remove(ref sessionExpired, value);
    }

    /// <summary>
    /// Cleanup comes first, so finalization is suppressed only when Dispose(true) has returned
    /// normally.
    /// </summary>
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Settings is a virtual read made at the moment of the call, so a subclass that answers with
    /// settings of its own, as ServiceClientDecorator does, has them used by each short form.
    /// </summary>
    public virtual Task<ServiceClientResult<Dictionary<string, object>>> RequestJson(string? uri, WebMethod method) =>
        RequestJson(uri, method, (Dictionary<string, object>?)null, Settings);

    public virtual Task<ServiceClientResult<Dictionary<string, object>>> RequestJson(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams) =>
        RequestJson(uri, method, requestParams, Settings);

    /// <summary>
    /// A null overrideSettings given here by the caller is not replaced with Settings by this
    /// class; only the shorter forms put Settings in.
    /// </summary>
    public abstract Task<ServiceClientResult<Dictionary<string, object>>> RequestJson(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, ServicesSettings? overrideSettings);

    public virtual Task<ServiceClientResult<Dictionary<string, object>>> RequestJson(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, ServiceSession? overrideSession) =>
        RequestJson(uri, method, requestParams, overrideSession, Settings);

    public abstract Task<ServiceClientResult<Dictionary<string, object>>> RequestJson(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, ServiceSession? overrideSession, ServicesSettings? overrideSettings);

    public virtual Task<ServiceClientResult<Dictionary<string, object>>> RequestJsonWithString(string? uri, WebMethod method, string? request) =>
        RequestJsonWithString(uri, method, request, Settings);

    public abstract Task<ServiceClientResult<Dictionary<string, object>>> RequestJsonWithString(string? uri, WebMethod method,
        string? request, ServicesSettings? overrideSettings);

    public virtual Task<ServiceClientResult<string>> RequestString(string? uri, WebMethod method, Dictionary<string, object>? requestParams) =>
        RequestString(uri, method, requestParams, Settings);

    public abstract Task<ServiceClientResult<string>> RequestString(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, ServicesSettings? overrideSettings);

    /// <summary>
    /// The cast is needed: a bare null would fit both the string and the dictionary overload and
    /// the call would not compile. Here it picks the text body, with no body to send.
    /// </summary>
    public virtual Task<ServiceClientResult<string>> RequestString(string? uri, WebMethod method) =>
        RequestString(uri, method, (string?)null, Settings);

    public virtual Task<ServiceClientResult<string>> RequestString(string? uri, WebMethod method, string? request) =>
        RequestString(uri, method, request, Settings);

    public abstract Task<ServiceClientResult<string>> RequestString(string? uri, WebMethod method, string? request,
        ServicesSettings? overrideSettings);

    public virtual Task<ServiceClientResult<string>> RequestString(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, ServiceSession? overrideSession) =>
        RequestString(uri, method, requestParams, overrideSession, Settings);

    public abstract Task<ServiceClientResult<string>> RequestString(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, ServiceSession? overrideSession, ServicesSettings? overrideSettings);

    public virtual Task<ServiceClientResult<string>> SimpleRequestString(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, Dictionary<string, string>? headers) =>
        SimpleRequestString(uri, method, requestParams, headers, Settings);

    public abstract Task<ServiceClientResult<string>> SimpleRequestString(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, Dictionary<string, string>? headers, ServicesSettings? overrideSettings);

    /// <summary>
    /// Unlike the other full forms this one has a body, so a subclass that leaves it out still
    /// compiles. Its callers then get a completed task holding an Unknown error, not an exception.
    /// </summary>
    public virtual Task<ServiceClientResult<string>> SimpleRequestString(string? uri, WebMethod method, string? jsonStr,
        Dictionary<string, string>? headers, ServicesSettings? overrideSettings) =>
        Task.FromResult(ServiceClientResult<string>.Refused(TransportError.Unknown, UnimplementedText));

    public virtual Task<ServiceClientResult<Dictionary<string, object>>> SimpleRequestJson(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, Dictionary<string, string>? headers) =>
        SimpleRequestJson(uri, method, requestParams, headers, Settings);

    public abstract Task<ServiceClientResult<Dictionary<string, object>>> SimpleRequestJson(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, Dictionary<string, string>? headers, ServicesSettings? overrideSettings);

    /// <summary>
    /// The task itself can be null, as ServiceClientCommon returns once it is disposed. Check
    /// before awaiting, because awaiting a null task throws.
    /// </summary>
    public abstract Task<bool>? WaitForReady();

    public abstract void SetAdditionnalHeaders(Dictionary<string, string>? headers);

    /// <summary>
    /// By default the same as giving a null secret. ServiceClientCommon overrides it so that a
    /// secret set earlier is kept.
    /// </summary>
    public virtual void SetInternalAuth() => SetInternalAuth(null);

    public abstract void SetInternalAuth(string? appSecret);

    public abstract void SetSession(ServiceSession? session);

    public abstract void SetWtAppLoadId(long? wtAppLoadId);

    public abstract bool HasUserAuth { get; }

    /// <summary>
    /// The answer for a client that has no internal authentication; a subclass that supports it
    /// must override this.
    /// </summary>
    public virtual bool HasInternalAuth => false;

    public abstract ServiceSession? Session { get; }

    public abstract event EventHandler? SessionIsSet;

    public abstract event EventHandler? Ready;

    /// <summary>
    /// May be null, in which case the short forms pass null on as overrideSettings.
    /// </summary>
    public abstract ServicesSettings? Settings { get; }

    /// <summary>
    /// Dispose() does not guard against repeated calls, so the implementation must; both subclasses
    /// here do it with a disposed flag.
    /// </summary>
    protected abstract void Dispose(bool disposing);

    /// <summary>Calls each subscriber on its own, so one that throws does not keep the others from hearing.</summary>
    protected void RaiseSessionExpired()
    {
        EventHandler? handlers = Volatile.Read(ref sessionExpired);
        if (handlers == null) return;
        // The list is fixed when the loop starts, so a handler that unsubscribes itself or another
        // takes effect at the next raise. With A, B and C subscribed and B throwing, a plain
        // multicast call would end at B; here C is still called.
        foreach (Delegate handler in handlers.GetInvocationList())
        {
            try
            {
                ((EventHandler)handler)(this, EventArgs.Empty);
            }
            catch (Exception)
            {
                // A subscriber's fault is its own; the call's result goes on unchanged.
            }
        }
    }
}
