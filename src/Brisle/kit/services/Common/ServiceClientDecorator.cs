/*
 * Passes calls on to another ServiceClientBase, keeping no session or authentication state itself.
 * Its own settings come in through Settings: the short request forms inherited from the base class
 * read that property and call the full forms here, which go through Forward to the wrapped client.
 * State setters and queries go straight to that client, so decorators sharing one client also
 * share its session. Disposing a decorator disposes the wrapped client.
 */
using Welkor.Core.ErrorHandling;
using Welkor.Core.Net;

namespace Welkor.Wdk.Services.Common;

/// <summary>Forwards every operation to a wrapped client, with settings of its own when given.</summary>
public class ServiceClientDecorator : ServiceClientBase
{
    /// <summary>
    /// Guards only against repeated disposal; forwarding does not look at it, so calls made
    /// afterwards are answered by the wrapped client.
    /// </summary>
    private bool disposed;
    /// <summary>
    /// Stays null when the constructor was given no client, which is why each member below allows
    /// for null.
    /// </summary>
    private readonly ServiceClientBase? mDecoratedInstance;
    private readonly ServicesSettings? mDecoratedSettings;

    /// <summary>
    /// Without a client the constructor ends early and the settings are not kept either, so
    /// Settings is then null.
    /// </summary>
    public ServiceClientDecorator(ServiceClientBase? decoratedInstance, ServicesSettings? settings)
    {
        if (!Preconditions.NotNull(decoratedInstance, "decoratedInstance")) return;
        mDecoratedInstance = decoratedInstance;
        mDecoratedSettings = settings;
    }

    /// <summary>A decorator built without a client refuses every call rather than throw.</summary>
    private Task<ServiceClientResult<T>> Forward<T>(Func<ServiceClientBase, Task<ServiceClientResult<T>>> call) =>
        mDecoratedInstance == null
            ? Task.FromResult(ServiceClientResult<T>.Refused(TransportError.PreconditionFailed, "decoratedInstance"))
            : call(mDecoratedInstance);

    /// <summary>
    /// Settings given to the decorator replace the wrapped client's as a whole; they are not merged
    /// value by value. Without them the wrapped client's settings are read anew each time.
    /// </summary>
    public override ServicesSettings? Settings => mDecoratedSettings ?? mDecoratedInstance?.Settings;

    public override bool HasUserAuth => mDecoratedInstance?.HasUserAuth ?? false;
    /// <summary>
    /// Must be overridden, because the base class would answer false whatever the wrapped client
    /// says.
    /// </summary>
    public override bool HasInternalAuth => mDecoratedInstance?.HasInternalAuth ?? false;
    public override ServiceSession? Session => mDecoratedInstance?.Session;

    /// <summary>
    /// Handlers are attached to the wrapped client itself, so the sender they receive is whatever
    /// that client passes, not this decorator. Without a client, subscribing does nothing.
    /// </summary>
    public override event EventHandler? SessionIsSet
    {
        add { if (mDecoratedInstance != null) mDecoratedInstance.SessionIsSet += value; }
        remove { if (mDecoratedInstance != null) mDecoratedInstance.SessionIsSet -= value; }
    }

    public override event EventHandler? Ready
    {
        add { if (mDecoratedInstance != null) mDecoratedInstance.Ready += value; }
        remove { if (mDecoratedInstance != null) mDecoratedInstance.Ready -= value; }
    }

    /// <summary>
    /// overrideSettings goes on as given. A short call on the decorator arrives here with the
    /// decorator's Settings filled in, but a null given directly stays null and is left to the
    /// wrapped client.
    /// </summary>
    public override Task<ServiceClientResult<Dictionary<string, object>>> RequestJson(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, ServicesSettings? overrideSettings) =>
        Forward(c => c.RequestJson(uri, method, requestParams, overrideSettings));

    public override Task<ServiceClientResult<Dictionary<string, object>>> RequestJson(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, ServiceSession? overrideSession, ServicesSettings? overrideSettings) =>
        Forward(c => c.RequestJson(uri, method, requestParams, overrideSession, overrideSettings));

    public override Task<ServiceClientResult<Dictionary<string, object>>> RequestJsonWithString(string? uri, WebMethod method,
        string? request, ServicesSettings? overrideSettings) =>
        Forward(c => c.RequestJsonWithString(uri, method, request, overrideSettings));

    public override Task<ServiceClientResult<string>> RequestString(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, ServicesSettings? overrideSettings) =>
        Forward(c => c.RequestString(uri, method, requestParams, overrideSettings));

    /// <summary>
    /// The text body stays typed as string inside the lambda, so the wrapped call resolves to the
    /// text overload and the body is not serialized as parameters.
    /// </summary>
    public override Task<ServiceClientResult<string>> RequestString(string? uri, WebMethod method, string? request,
        ServicesSettings? overrideSettings) =>
        Forward(c => c.RequestString(uri, method, request, overrideSettings));

    public override Task<ServiceClientResult<string>> RequestString(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, ServiceSession? overrideSession, ServicesSettings? overrideSettings) =>
        Forward(c => c.RequestString(uri, method, requestParams, overrideSession, overrideSettings));

    public override Task<ServiceClientResult<string>> SimpleRequestString(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, Dictionary<string, string>? headers, ServicesSettings? overrideSettings) =>
        Forward(c => c.SimpleRequestString(uri, method, requestParams, headers, overrideSettings));

    /// <summary>
    /// The base class has a fallback for this form that answers with an Unknown error. Without this
    /// override the decorator would still compile but would never reach the wrapped client.
    /// </summary>
    public override Task<ServiceClientResult<string>> SimpleRequestString(string? uri, WebMethod method, string? jsonStr,
        Dictionary<string, string>? headers, ServicesSettings? overrideSettings) =>
        Forward(c => c.SimpleRequestString(uri, method, jsonStr, headers, overrideSettings));

    public override Task<ServiceClientResult<Dictionary<string, object>>> SimpleRequestJson(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, Dictionary<string, string>? headers, ServicesSettings? overrideSettings) =>
        Forward(c => c.SimpleRequestJson(uri, method, requestParams, headers, overrideSettings));

    /// <summary>
    /// Null without a wrapped client, and also when that client itself returns no task.
    /// </summary>
    public override Task<bool>? WaitForReady() => mDecoratedInstance?.WaitForReady();
    public override void SetAdditionnalHeaders(Dictionary<string, string>? headers) => mDecoratedInstance?.SetAdditionnalHeaders(headers);
    /// <summary>
    /// Forwarded in its own right: the base version would call SetInternalAuth(null), which on a
    /// ServiceClientCommon clears a stored AppSecret instead of keeping it.
    /// </summary>
    public override void SetInternalAuth() => mDecoratedInstance?.SetInternalAuth();
    public override void SetInternalAuth(string? appSecret) => mDecoratedInstance?.SetInternalAuth(appSecret);
    public override void SetSession(ServiceSession? session) => mDecoratedInstance?.SetSession(session);
    public override void SetWtAppLoadId(long? wtAppLoadId) => mDecoratedInstance?.SetWtAppLoadId(wtAppLoadId);

    /// <summary>
    /// The decorator takes over ownership of the wrapped client: disposing one of several
    /// decorators around the same client ends it for the others too. The flag is set first, so a
    /// repeated call does not dispose the client again.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        if (disposed) return;
        disposed = true;
        if (disposing) mDecoratedInstance?.Dispose();
    }
}
