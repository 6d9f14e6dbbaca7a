/*
 * Gives the track tests small substitutes for an app load id provider, a service client and a
 * network status, so that code under test can run without a server or a real connection. The
 * classes do not refer to one another; a test constructs the ones it needs and changes their
 * settable properties as it goes. The client and the status discard event subscribers, so a change
 * made by a test is seen only by code that reads the property again.
 */
using Welkor.Core.Net;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Track;

namespace Brisle.Tests.kit.telemetry.Track;

/// <summary>A provider with one fixed id, which never queues metadata.</summary>
internal sealed class FixedAppLoadIdProvider(long? id) : TrackAppLoadIdProviderBase
{
    /// <summary>
    /// The current, cold, initialize and refresh lookups give the same answer whatever service is
    /// passed. Constructing with null makes them all report that there is no id.
    /// </summary>
    public override long? CurrentAppLoadId(TrackServiceBase trackService) => id;
    public override long? ColdAppLoadId(TrackServiceBase trackService) => id;
    public override long? InitializeAppLoadId(TrackServiceBase trackService) => id;
    public override long? RefreshAppLoadId(TrackServiceBase trackService) => id;
}

/// <summary>A service client with a settable sign-in and session, which the batched service only reads.</summary>
internal sealed class SettableSession : IServiceClient
{
    public bool HasUserAuth { get; set; } = true;
    public bool HasInternalAuth => false;
    /// <summary>
    /// Starts with player 77 on account 11. Assign null to act as signed out, or a session from
    /// WithPlayer(null) for an account without a player.
    /// </summary>
    public ServiceSession? Session { get; set; } = WithPlayer(77);

    /// <summary>
    /// With null the player id is never set, which is not the same as setting some default; the
    /// account ids stay the same either way.
    /// </summary>
    public static ServiceSession WithPlayer(long? playerId)
    {
        var session = new ServiceSession(null, new Wid(11), Snid.WisGameAccount, new Snuid("11"), 99);
        if (playerId is long id) session.SetPlayerId(new Pid(id));
        return session;
    }

    /// <summary>
    /// Empty accessors accept a subscription and forget it. Setting Session therefore notifies
    /// nobody.
    /// </summary>
    public event EventHandler? SessionIsSet { add { } remove { } }
    public event EventHandler? Ready { add { } remove { } }
    /// <summary>
    /// The request methods throw from the call itself and not through a returned task, so code that
    /// unexpectedly posts through this client fails at that point.
    /// </summary>
    public Task<ServiceClientResult<Dictionary<string, object>>> RequestJson(string? uri, WebMethod method) => throw new NotSupportedException();
    public Task<ServiceClientResult<Dictionary<string, object>>> RequestJson(string? uri, WebMethod method, Dictionary<string, object>? requestParams) => throw new NotSupportedException();
    public Task<ServiceClientResult<Dictionary<string, object>>> RequestJsonWithString(string? uri, WebMethod method, string? request) => throw new NotSupportedException();
    public Task<ServiceClientResult<Dictionary<string, object>>> RequestJson(string? uri, WebMethod method, Dictionary<string, object>? requestParams, ServiceSession? overrideSession) => throw new NotSupportedException();
    public Task<ServiceClientResult<string>> RequestString(string? uri, WebMethod method, Dictionary<string, object>? requestParams) => throw new NotSupportedException();
    public Task<ServiceClientResult<string>> RequestString(string? uri, WebMethod method) => throw new NotSupportedException();
    public Task<ServiceClientResult<string>> RequestString(string? uri, WebMethod method, string? request) => throw new NotSupportedException();
    public Task<ServiceClientResult<string>> RequestString(string? uri, WebMethod method, Dictionary<string, object>? requestParams, ServiceSession? overrideSession) => throw new NotSupportedException();
    /// <summary>
    /// Returns no task at all rather than a finished one, so a caller must check for null before
    /// awaiting.
    /// </summary>
    public Task<bool>? WaitForReady() => null;
    public void SetInternalAuth() { }
    public void SetInternalAuth(string? appSecret) { }
    public void SetSession(ServiceSession? session) => Session = session;
    public void SetAdditionnalHeaders(Dictionary<string, string>? headers) { }
    public void SetWtAppLoadId(long? wtAppLoadId) { }
}

/// <summary>Online or not as the test says; nothing else.</summary>
internal sealed class SettableNetStatus : INetStatus
{
    public event EventHandler? WentOnline { add { } remove { } }
    public event EventHandler? WentOffline { add { } remove { } }
    public event EventHandler? StatusChanged { add { } remove { } }
    public event EventHandler? ConnectionUpdated { add { } remove { } }
    public event EventHandler? FirstCheckPerformed { add { } remove { } }
    /// <summary>
    /// A plain flag: flipping it raises none of the events above.
    /// </summary>
    public bool IsOnline { get; set; } = true;
    public bool IsLagging => false;
    /// <summary>
    /// Completes at once with the current flag, so while offline it yields false instead of
    /// waiting.
    /// </summary>
    public Task<bool> WaitUntilOnline() => Task.FromResult(IsOnline);
    public Task RunWhenOnline(Action<bool> action, float timeout) => throw new NotSupportedException();
    public Task RunWhenOnline(Action<bool> action, TimeSpan timeout) => throw new NotSupportedException();
    public Task<bool> WaitForFirstCheck() => Task.FromResult(true);
    /// <summary>
    /// Runs the action at once on the caller's thread and passes true even when IsOnline is false.
    /// </summary>
    public void AfterFirstCheckPerformed(Action<bool> action) => action(true);
    public void StartPeriodicCheck() { }
    public void StopPeriodicCheck() { }
    public void NotifyRequestStarted(float timeout) { }
    public void NotifyRequestStarted(TimeSpan timeout) { }
    public void NotifyRequestSuccess() { }
    public void NotifyRequestSuccess(WebRequestEventArgs args) { }
    public void NotifyRequestError() { }
}
