/*
 * Stands in for the network side of the track services in the benchmarks, with no sockets, timers
 * or changing state beyond one settable flag. SignedIn gives a session and string requests that
 * stay pending, which keeps a sent batch in flight. Online reports the status it was given and
 * answers waits at once, and FixedAppLoadId supplies a constant id, so the batched service's own
 * work is what remains to be measured.
 */
using Welkor.Core.Net;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Track;

namespace Brisle.Bench.Telemetry;

/// <summary>A signed-in service client whose posts never end, as while the services stall.</summary>
internal sealed class SignedIn : IServiceClient
{
    /// <summary>
    /// No reference to the source is kept, so nothing can complete this task; the string requests
    /// of all instances share it and allocate no task of their own.
    /// </summary>
    private static readonly Task<ServiceClientResult<string>> never = new TaskCompletionSource<ServiceClientResult<string>>().Task;

    public bool HasUserAuth => true;
    public bool HasInternalAuth => false;
    public ServiceSession? Session { get; } = new(null, new Wid(11), Snid.WisGameAccount, new Snuid("11"), 99);
    /// <summary>
    /// Handlers are discarded, which is enough because the session exists from construction and is
    /// never replaced.
    /// </summary>
    public event EventHandler? SessionIsSet { add { } remove { } }
    public event EventHandler? Ready { add { } remove { } }
    /// <summary>
    /// JSON requests throw at once, unlike the string ones, so a path that starts using them fails
    /// visibly instead of staying pending.
    /// </summary>
    public Task<ServiceClientResult<Dictionary<string, object>>> RequestJson(string? uri, WebMethod method) => throw new NotSupportedException();
    public Task<ServiceClientResult<Dictionary<string, object>>> RequestJson(string? uri, WebMethod method, Dictionary<string, object>? requestParams) => throw new NotSupportedException();
    public Task<ServiceClientResult<Dictionary<string, object>>> RequestJsonWithString(string? uri, WebMethod method, string? request) => throw new NotSupportedException();
    public Task<ServiceClientResult<Dictionary<string, object>>> RequestJson(string? uri, WebMethod method, Dictionary<string, object>? requestParams, ServiceSession? overrideSession) => throw new NotSupportedException();
    public Task<ServiceClientResult<string>> RequestString(string? uri, WebMethod method, Dictionary<string, object>? requestParams) => never;
    public Task<ServiceClientResult<string>> RequestString(string? uri, WebMethod method) => never;
    public Task<ServiceClientResult<string>> RequestString(string? uri, WebMethod method, string? request) => never;
    public Task<ServiceClientResult<string>> RequestString(string? uri, WebMethod method, Dictionary<string, object>? requestParams, ServiceSession? overrideSession) => never;
    public Task<bool>? WaitForReady() => null;
    public void SetInternalAuth() { }
    public void SetInternalAuth(string? appSecret) { }
    public void SetSession(ServiceSession? session) { }
    public void SetAdditionnalHeaders(Dictionary<string, string>? headers) { }
    public void SetWtAppLoadId(long? wtAppLoadId) { }
}

/// <summary>
/// The status is only what the caller sets: false until assigned, and a change raises no event
/// because the event accessors keep no handlers.
/// </summary>
internal sealed class Online : INetStatus
{
    public event EventHandler? WentOnline { add { } remove { } }
    public event EventHandler? WentOffline { add { } remove { } }
    public event EventHandler? StatusChanged { add { } remove { } }
    public event EventHandler? ConnectionUpdated { add { } remove { } }
    public event EventHandler? FirstCheckPerformed { add { } remove { } }
    public bool IsOnline { get; set; }
    public bool IsLagging => false;
    /// <summary>
    /// Completes at once with the current flag; when offline it gives false rather than waiting.
    /// </summary>
    public Task<bool> WaitUntilOnline() => Task.FromResult(IsOnline);
    public Task RunWhenOnline(Action<bool> action, float timeout) => throw new NotSupportedException();
    public Task RunWhenOnline(Action<bool> action, TimeSpan timeout) => throw new NotSupportedException();
    public Task<bool> WaitForFirstCheck() => Task.FromResult(true);
    /// <summary>
    /// Runs the action before returning and passes true whatever IsOnline says.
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

/// <summary>An app-load id provider that always answers the same id.</summary>
internal sealed class FixedAppLoadId : TrackAppLoadIdProviderBase
{
    /// <summary>
    /// The four answers agree and ignore the service passed in, so a refresh never yields a new id.
    /// </summary>
    public override long? CurrentAppLoadId(TrackServiceBase trackService) => 5;
    public override long? ColdAppLoadId(TrackServiceBase trackService) => 5;
    public override long? InitializeAppLoadId(TrackServiceBase trackService) => 5;
    public override long? RefreshAppLoadId(TrackServiceBase trackService) => 5;
}
