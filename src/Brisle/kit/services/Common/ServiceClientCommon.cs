/*
 * Checks and prepares each request before a subclass sends it: the public forms refuse a disposed
 * client or null uri, serialize dictionary parameters and pass the text to DoRequest or
 * DoSimpleRequest. The JSON forms run a text call and parse its answer with ToJson. SetSession and
 * the session's TokenSet event drive SessionIsSet, Ready and the task behind WaitForReady.
 * Disposal only sets a flag and drops the ready source, and the public members test that flag on
 * later use.
 */
using Welkor.Core.ErrorHandling;
using Welkor.Core.JsonUtil;
using Welkor.Core.Net;
using Welkor.Core.Tasks;
using Welkor.Core.Util;

namespace Welkor.Wdk.Services.Common;

/// <summary>
/// The client-wide state of the service client (session, internal authentication, one-shot extra headers,
/// app-load id, the ready task) and the checks and JSON handling shared by every request form.
/// </summary>
public abstract class ServiceClientCommon : ServiceClientBase
{
    /// <summary>
    /// Becomes the message of the refused result, which callers compare, so changing the wording
    /// changes what they see.
    /// </summary>
    internal const string DisposedOrNoUriText = "Service Client is disposed or uri is null";
    internal const string DisposedText = "Service Client is disposed";

    protected ServiceSession? session;
    /// <summary>
    /// Pending until there is user authentication. It is replaced, not reset, when that is lost,
    /// because a completed source cannot become pending again; tasks handed out before stay
    /// completed.
    /// </summary>
    protected TaskCompletionSource<bool>? waitForReadySrc;
    protected bool IsInternalAuth;
    /// <summary>
    /// Written only by the SetInternalAuth form that takes a secret.
    /// </summary>
    protected string? AppSecret;
    /// <summary>
    /// Holds the caller's own dictionary, not a copy, so later changes to that dictionary show
    /// through here.
    /// </summary>
    protected Dictionary<string, string>? additionalHeaders;
    protected long? WtAppLoadId;
    protected bool disposed;
    private EventHandler? sessionIsSet;
    private EventHandler? ready;

    /// <summary>
    /// The source exists from the start, so WaitForReady gives a pending task even before any
    /// session is set.
    /// </summary>
    protected ServiceClientCommon()
    {
        waitForReadySrc = new TaskCompletionSource<bool>();
    }

    public override event EventHandler? SessionIsSet
    {
        add => CasEvents.Add(ref sessionIsSet, value);
        remove => CasEvents.Remove(ref sessionIsSet, value);
    }

    public override event EventHandler? Ready
    {
        add => CasEvents.Add(ref ready, value);
        remove => CasEvents.Remove(ref ready, value);
    }

    /// <summary>The token's expiry is not looked at: the server says when it has expired.</summary>
    public override bool HasUserAuth => !disposed && session != null && session.HasToken && !IsInternalAuth;

    /// <summary>
    /// Once this is true HasUserAuth is false, even with a session that has a token, so Ready is
    /// not raised.
    /// </summary>
    public override bool HasInternalAuth => !disposed && IsInternalAuth;

    public override ServiceSession? Session => disposed ? null : session;

    public override Task<bool>? WaitForReady() => disposed ? null : waitForReadySrc?.Task;

    /// <summary>
    /// Leaves AppSecret as it is. After SetInternalAuth("s") this keeps "s", whereas
    /// SetInternalAuth(null) would clear it.
    /// </summary>
    public override void SetInternalAuth()
    {
        if (!Preconditions.False(disposed, "disposed")) return;
        IsInternalAuth = true;
    }

    public override void SetInternalAuth(string? appSecret)
    {
        if (!Preconditions.False(disposed, "disposed")) return;
        IsInternalAuth = true;
        AppSecret = appSecret;
    }

    /// <summary>
    /// Replaces the whole set instead of merging, and null clears it.
    /// </summary>
    public override void SetAdditionnalHeaders(Dictionary<string, string>? headers)
    {
        if (!Preconditions.False(disposed, "disposed")) return;
        additionalHeaders = headers;
    }

    public override void SetWtAppLoadId(long? wtAppLoadId)
    {
        if (!Preconditions.False(disposed, "disposed")) return;
        WtAppLoadId = wtAppLoadId;
    }

    /// <summary>
    /// A null session clears the current one and raises no event. With a session that already has a
    /// token, SessionIsSet is raised, the ready task completes and then Ready is raised. Without a
    /// token only SessionIsSet is raised, and the rest follows when SetToken is called on the
    /// session.
    /// </summary>
    public override void SetSession(ServiceSession? session)
    {
        if (!Preconditions.False(disposed, "disposed")) return;
        // Stored before the event so that handlers reading Session or HasUserAuth see the new
        // session.
        this.session = session;
        if (session == null) return;
        Volatile.Read(ref sessionIsSet)?.Invoke(this, EventArgs.Empty);
        // Read after the handlers have run, since one of them may have disposed the client and set
        // the field to null.
        TaskCompletionSource<bool>? source = waitForReadySrc;
        if (source != null && !source.Task.IsCompleted && HasUserAuth) source.TrySetResult(true);
        // Also covers a token set by a SessionIsSet handler: the TokenSet handler is attached only
        // below, so that token is announced here, once.
        ReadyBroadcast();
        // Handlers on earlier sessions stay: those sessions are no longer set, and a token they get later
        // only repeats a broadcast that looks at the current state.
        session.TokenSet += (_, _) =>
        {
            if (!disposed) ReadyBroadcast();
        };
    }

    /// <summary>
    /// Brings the Ready event and the ready task in line with the current state. Example: the
    /// client is ready with session A and SetSession(B) is called, B having no token. Ready is not
    /// raised and the completed source gives way to a pending one; B.SetToken then leads back here,
    /// raises Ready and completes the new source.
    /// </summary>
    private void ReadyBroadcast()
    {
        EventHandler? handlers = Volatile.Read(ref ready);
        if (handlers != null && HasUserAuth) handlers(this, EventArgs.Empty);
        // Read after the Ready handlers, because they may have changed the session or disposed the
        // client; HasUserAuth is evaluated again below for the same reason.
        TaskCompletionSource<bool>? source = waitForReadySrc;
        if (source == null) return;
        if (!source.Task.IsCompleted)
        {
            if (HasUserAuth) source.TrySetResult(true);
        }
        else if (!HasUserAuth)
        {
            waitForReadySrc = new TaskCompletionSource<bool>();
        }
    }

    public override Task<ServiceClientResult<string>> RequestString(string? uri, WebMethod method, string? request,
        ServicesSettings? overrideSettings)
    {
        // Refuse returns null when the call may go on, so past this line uri is known not to be
        // null, which is what the uri! relies on.
        if (Refuse(disposed || uri == null, DisposedOrNoUriText) is { } refused) return refused;
        return DoRequest(uri!, method, request, null, overrideSettings);
    }

    public override Task<ServiceClientResult<string>> RequestString(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, ServicesSettings? overrideSettings) =>
        RequestString(uri, method, requestParams, (ServiceSession?)null, overrideSettings);

    public override Task<ServiceClientResult<string>> RequestString(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, ServiceSession? overrideSession, ServicesSettings? overrideSettings)
    {
        if (Refuse(disposed || uri == null, DisposedOrNoUriText) is { } refused) return refused;
        if (!TrySerialize(requestParams, out string? body))
        {
            // The extras were meant for this call; they must not ride along with an unrelated later one.
            additionalHeaders = null;
            return NotSerialized<string>();
        }
        return DoRequest(uri!, method, body, overrideSession, overrideSettings);
    }

    public override Task<ServiceClientResult<Dictionary<string, object>>> RequestJson(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, ServicesSettings? overrideSettings) =>
        RequestJson(uri, method, requestParams, (ServiceSession?)null, overrideSettings);

    public override Task<ServiceClientResult<Dictionary<string, object>>> RequestJson(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, ServiceSession? overrideSession, ServicesSettings? overrideSettings)
    {
        // RequestString makes the same check, but refusing here returns a finished result of the
        // right type without going through the JSON continuation.
        if (Refuse<Dictionary<string, object>>(disposed || uri == null, DisposedOrNoUriText) is { } refused) return refused;
        return ToJson(RequestString(uri, method, requestParams, overrideSession, overrideSettings));
    }

    /// <summary>A null path is refused like the other forms refuse it, before any path handling.</summary>
    public override Task<ServiceClientResult<Dictionary<string, object>>> RequestJsonWithString(string? uri, WebMethod method,
        string? request, ServicesSettings? overrideSettings)
    {
        // Two checks give two texts: a disposed client answers DisposedText even when uri is null
        // as well.
        if (Refuse<Dictionary<string, object>>(disposed, DisposedText) is { } disposedResult) return disposedResult;
        if (Refuse<Dictionary<string, object>>(uri == null, DisposedOrNoUriText) is { } noUri) return noUri;
        return ToJson(DoRequest(uri!, method, request, null, overrideSettings));
    }

    public override Task<ServiceClientResult<string>> SimpleRequestString(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, Dictionary<string, string>? headers, ServicesSettings? overrideSettings)
    {
        if (Refuse(disposed || uri == null, DisposedOrNoUriText) is { } refused) return refused;
        // additionalHeaders is left alone here, unlike in RequestString: a simple call carries
        // only its headers argument, so the extras still wait for a session-aware call.
        if (!TrySerialize(requestParams, out string? body)) return NotSerialized<string>();
        return DoSimpleRequest(uri!, method, body, headers, overrideSettings);
    }

    public override Task<ServiceClientResult<string>> SimpleRequestString(string? uri, WebMethod method, string? jsonStr,
        Dictionary<string, string>? headers, ServicesSettings? overrideSettings)
    {
        if (Refuse(disposed || uri == null, DisposedOrNoUriText) is { } refused) return refused;
        return DoSimpleRequest(uri!, method, jsonStr, headers, overrideSettings);
    }

    public override Task<ServiceClientResult<Dictionary<string, object>>> SimpleRequestJson(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, Dictionary<string, string>? headers, ServicesSettings? overrideSettings)
    {
        // Only disposal is checked here. A null uri is refused inside SimpleRequestString, and
        // ToJson carries that error over unchanged.
        if (Refuse<Dictionary<string, object>>(disposed, DisposedText) is { } refused) return refused;
        return ToJson(SimpleRequestString(uri, method, requestParams, headers, overrideSettings));
    }

    /// <summary>A session-aware call: the application and session headers, then the plain call.</summary>
    public abstract Task<ServiceClientResult<string>> DoRequest(string uri, WebMethod method, string? jsonStr,
        ServiceSession? overrideSession, ServicesSettings? overrideSettings);

    /// <summary>A plain call with exactly the given headers.</summary>
    public abstract Task<ServiceClientResult<string>> DoSimpleRequest(string uri, WebMethod method, string? jsonStr,
        Dictionary<string, string>? headers, ServicesSettings? overrideSettings);

    /// <summary>
    /// The flag makes a second call do nothing. With the source gone, ReadyBroadcast returns early
    /// and WaitForReady has no task to give.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        if (disposed) return;
        disposed = true;
        if (disposing) waitForReadySrc = null;
    }

    /// <summary>The JSON object of a successful text answer; anything else keeps or becomes an error.</summary>
    internal static ServiceClientResult<Dictionary<string, object>> ToJson(ServiceClientResult<string> result)
    {
        // A failed result has only a default ResponseValue, so it must not be parsed. Its error
        // info already carries the request and response, and the retry verdict is passed on.
        if (!result.IsSuccessful)
            return new ServiceClientResult<Dictionary<string, object>>(result.ErrorInfo!, result.IsRetryable);
        object? parsed;
        try
        {
            parsed = Json.Deserialize(result.ResponseValue);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            // Malformed text then takes the same path as valid JSON that is not an object.
            parsed = null;
        }
        // {"a":1} succeeds. [1,2] parses but is not a dictionary, so it becomes
        // CouldNotDeserializeResponse, marked not retryable, with the request and response still
        // attached for diagnosis.
        return parsed is Dictionary<string, object> json
            ? new ServiceClientResult<Dictionary<string, object>>(json, result.Request, result.Response)
            : new ServiceClientResult<Dictionary<string, object>>(TransportError.CouldNotDeserializeResponse,
                result.Request, result.Response, null, null, null, false);
    }

    private static Task<ServiceClientResult<Dictionary<string, object>>> ToJson(Task<ServiceClientResult<string>> call) =>
        call.CallbackOrForwardErrors(t => ToJson(t.Result));

    /// <summary>
    /// Null parameters are valid and mean no body, so body is null and the answer is true. A null
    /// from Json.Serialize for real parameters is the failure; callers must go by the return value,
    /// not by body.
    /// </summary>
    private static bool TrySerialize(Dictionary<string, object>? requestParams, out string? body)
    {
        body = requestParams == null ? null : Json.Serialize(requestParams);
        return requestParams == null || body != null;
    }

    private static Task<ServiceClientResult<T>> NotSerialized<T>() =>
        Task.FromResult(ServiceClientResult<T>.Refused(TransportError.CouldNotSerializeRequest, null));

    private static Task<ServiceClientResult<string>>? Refuse(bool refused, string text) => Refuse<string>(refused, text);

    /// <summary>
    /// Null means go on; a task means return it at once. The task is already completed, so a
    /// refused call never reaches DoRequest or DoSimpleRequest.
    /// </summary>
    private static Task<ServiceClientResult<T>>? Refuse<T>(bool refused, string text)
    {
        // The check reports the failure; the result carries the plain text callers match on.
        return Preconditions.False(refused, text) ? null : Task.FromResult(ServiceClientResult<T>.Refused(TransportError.PreconditionFailed, text));
    }
}
