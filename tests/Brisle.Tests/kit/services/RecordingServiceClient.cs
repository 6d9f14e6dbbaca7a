/*
 * Replaces the network client in service tests. Each request override hands its kind, method, path
 * and body text to Record, which stores the call and then asks Answer for the reply. The forms
 * that return JSON pass that same text reply through AsJson, so one script serves both result
 * types. A test sets Answer, User and Internal before the call and reads Calls after it.
 */
using Brisle.Tests.Kit.Services.Common;
using Welkor.Core.JsonUtil;
using Welkor.Core.Net;
using Welkor.Wdk.Services.Common;

namespace Brisle.Tests.Kit.Services;

/// <summary>
/// A service client that records each call (kind, method, path, body as the wire text) and answers from a
/// script: a result per call, by default a 200 with "{}". Session calls count as user-authenticated.
/// </summary>
public sealed class RecordingServiceClient : StubServiceClient
{
    private readonly List<RecordedCall> calls = new();

    public RecordingServiceClient(ServicesSettings? settings = null, ServiceSession? session = null)
    {
        Settings = settings;
        Session = session;
    }

    /// <summary>
    /// This is the live list, so a reference taken early also shows later calls.
    /// </summary>
    public IReadOnlyList<RecordedCall> Calls => calls;

    /// <summary>The text answer for a call; the JSON forms parse it as an object.</summary>
    public Func<RecordedCall, Task<ServiceClientResult<string>>> Answer { get; set; } =
        _ => Task.FromResult(new ServiceClientResult<string>("{}", null, null));

    /// <summary>
    /// By default the client has user authentication but no internal one, which is enough for a
    /// call on the session's own account. The flags merely feed HasUserAuth and HasInternalAuth;
    /// Record ignores them, so refusing a call is left to the service under test.
    /// </summary>
    public bool User { get; set; } = true;
    public bool Internal { get; set; }

    public override bool HasUserAuth => User;
    public override bool HasInternalAuth => Internal;
    public override ServiceSession? Session { get; }
    public override ServicesSettings? Settings { get; }

    /// <summary>
    /// With a null text the result has no response at all and the status goes unused; with a text,
    /// even an empty one, it carries a response with that status.
    /// </summary>
    public static ServiceClientResult<string> Failed(TransportError error, string? text = null, int status = 500) =>
        new(error, null, text == null ? null : new BasicWebResponse(status, text, null, null), "failed", null, null, false);

    public override Task<ServiceClientResult<Dictionary<string, object>>> RequestJson(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, ServicesSettings? overrideSettings) =>
        AsJson(Record("session", method, uri, Json.Serialize(requestParams)));

    public override Task<ServiceClientResult<Dictionary<string, object>>> RequestJson(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, ServiceSession? overrideSession, ServicesSettings? overrideSettings) =>
        AsJson(Record("session", method, uri, Json.Serialize(requestParams)));

    /// <summary>
    /// A string body is recorded as given, null included, while the dictionary forms record what
    /// Json.Serialize makes of them.
    /// </summary>
    public override Task<ServiceClientResult<Dictionary<string, object>>> RequestJsonWithString(string? uri, WebMethod method,
        string? request, ServicesSettings? overrideSettings) => AsJson(Record("session", method, uri, request));

    public override Task<ServiceClientResult<string>> RequestString(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, ServicesSettings? overrideSettings) => Record("session", method, uri, Json.Serialize(requestParams));

    public override Task<ServiceClientResult<string>> RequestString(string? uri, WebMethod method, string? request,
        ServicesSettings? overrideSettings) => Record("session", method, uri, request);

    public override Task<ServiceClientResult<string>> RequestString(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, ServiceSession? overrideSession, ServicesSettings? overrideSettings) =>
        Record("session", method, uri, Json.Serialize(requestParams));

    /// <summary>
    /// The kind "simple" lets a test tell this family from the session calls. The headers aren't
    /// recorded, so a test can't assert on them.
    /// </summary>
    public override Task<ServiceClientResult<string>> SimpleRequestString(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, Dictionary<string, string>? headers, ServicesSettings? overrideSettings) =>
        Record("simple", method, uri, Json.Serialize(requestParams));

    public override Task<ServiceClientResult<string>> SimpleRequestString(string? uri, WebMethod method, string? jsonStr,
        Dictionary<string, string>? headers, ServicesSettings? overrideSettings) => Record("simple", method, uri, jsonStr);

    public override Task<ServiceClientResult<Dictionary<string, object>>> SimpleRequestJson(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, Dictionary<string, string>? headers, ServicesSettings? overrideSettings) =>
        AsJson(Record("simple", method, uri, Json.Serialize(requestParams)));

    /// <summary>
    /// The call is stored before Answer runs, so it is listed even when the answer is a faulted
    /// task or Answer itself throws.
    /// </summary>
    private Task<ServiceClientResult<string>> Record(string kind, WebMethod method, string? uri, string? body)
    {
        var call = new RecordedCall(kind, method, uri, body);
        calls.Add(call);
        return Answer(call);
    }

    /// <summary>
    /// Turns the scripted text into the JSON result. An error result keeps its error info and retry
    /// flag, and a faulted answer stays faulted through the await.
    /// </summary>
    private static async Task<ServiceClientResult<Dictionary<string, object>>> AsJson(Task<ServiceClientResult<string>> text)
    {
        ServiceClientResult<string> result = await text.ConfigureAwait(false);
        if (!result.IsSuccessful) return new ServiceClientResult<Dictionary<string, object>>(result.ErrorInfo!, result.IsRetryable);
        // The default "{}" becomes a successful empty map. Text that deserializes to something
        // else, such as an array, becomes CouldNotDeserializeResponse with the response still
        // attached.
        return Json.Deserialize(result.ResponseValue) is Dictionary<string, object> map
            ? new ServiceClientResult<Dictionary<string, object>>(map, null, result.Response)
            : new ServiceClientResult<Dictionary<string, object>>(TransportError.CouldNotDeserializeResponse, null, result.Response, null, null, null, false);
    }
}

/// <summary>
/// Being a record, it compares by value, so a test can match a whole call at once. Kind is
/// "session" or "simple" as set by the client's overrides.
/// </summary>
public sealed record RecordedCall(string Kind, WebMethod Method, string? Uri, string? Body);
