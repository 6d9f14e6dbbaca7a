/*
 * Replaces the network for log service tests. Both RequestJson overloads end in the same place,
 * which records the path and body and then returns whatever Reply gives. Login state is a plain
 * switch that HasUserAuth and Session read, and SetUserSession turns it on and notifies the
 * listeners.
 */
using Brisle.Tests.Kit.Services.Common;
using Welkor.Core.Net;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;

namespace Brisle.Tests.kit.telemetry.Log;

/// <summary>A service client that records each JSON request and answers from a script (by default one "status_code" per item).</summary>
internal sealed class ScriptedLogClient : StubServiceClient
{
    public readonly List<(string Path, Dictionary<string, object>? Body)> Requests = new();
    private EventHandler? sessionIsSet;

    public ScriptedLogClient(bool userAuth = true)
    {
        UserAuth = userAuth;
        Reply = (_, body) => Task.FromResult(Ok(body));
    }

    public bool UserAuth { get; set; }

    public Func<string, Dictionary<string, object>?, Task<ServiceClientResult<Dictionary<string, object>>>> Reply { get; set; }

    /// <summary>
    /// The delegate is null when nobody listens, which counts as 0; tests can use this to see
    /// whether a listener was removed.
    /// </summary>
    public int SessionListeners => sessionIsSet?.GetInvocationList().Length ?? 0;

    public override bool HasUserAuth => UserAuth;
    /// <summary>
    /// Builds a new session object on each read, so two reads do not return the same reference.
    /// </summary>
    public override ServiceSession? Session => UserAuth ? new ServiceSession(null, new Wid(5), Snid.WisGameAccount, default, null) : null;

    public override event EventHandler? SessionIsSet
    {
        add => sessionIsSet += value;
        remove => sessionIsSet -= value;
    }

    public static ServiceClientResult<Dictionary<string, object>> Ok(Dictionary<string, object>? body)
    {
        var items = new List<object>();
        // Mirrors the size of the request: a "data" list of two items gives two entries with
        // status 200. A null body, or "data" that is not a List<object>, gives an empty list. The
        // status is boxed as a long, so unboxing it as an int would throw.
        if (body != null && body.TryGetValue("data", out object? data) && data is List<object> sent)
        {
            foreach (object _ in sent) items.Add(new Dictionary<string, object> { ["status_code"] = 200L });
        }
        return new ServiceClientResult<Dictionary<string, object>>(new Dictionary<string, object> { ["data"] = items }, null, null);
    }

    public static ServiceClientResult<Dictionary<string, object>> Answer(Dictionary<string, object>? value) => new(value!, null, null);

    public static ServiceClientResult<Dictionary<string, object>> Failed(string? responseText = null) =>
        new(TransportError.Unknown, null, new BasicWebResponse(500, responseText, null, null), "failed", null, null, true);

    /// <summary>Logs in: user authentication on, then the session-set event.</summary>
    public void SetUserSession()
    {
        // The switch goes first so that a listener reading HasUserAuth or Session during the event
        // already sees the logged-in state.
        UserAuth = true;
        sessionIsSet?.Invoke(this, EventArgs.Empty);
    }

    public override Task<ServiceClientResult<Dictionary<string, object>>> RequestJson(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, ServicesSettings? overrideSettings)
    {
        // Recording comes before the reply, so a request still shows up when the script throws or
        // never completes. The body is kept by reference, so later changes to it show here.
        Requests.Add((uri!, requestParams));
        return Reply(uri!, requestParams);
    }

    /// <summary>
    /// Ignores the session override and forwards, so the request is recorded once.
    /// </summary>
    public override Task<ServiceClientResult<Dictionary<string, object>>> RequestJson(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, ServiceSession? overrideSession, ServicesSettings? overrideSettings) =>
        RequestJson(uri, method, requestParams, overrideSettings);
}
