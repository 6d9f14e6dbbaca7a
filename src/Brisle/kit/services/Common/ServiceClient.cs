/*
 * Turns a URI, method and JSON text into one web request and its outcome into a
 * ServiceClientResult. DoRequest builds the session headers, passes them to DoSimpleRequest and
 * then checks the answer for an expired session. DoSimpleRequest creates the request, sends it and
 * races it against the service timeout, with Complete settling the task the caller holds. Session,
 * internal authentication and extra headers are state kept on the client, read when the headers
 * are built.
 */
using System.Globalization;
using System.Text;
using Welkor.Core.ErrorHandling;
using Welkor.Core.Net;
using Welkor.Core.Tasks;

namespace Welkor.Wdk.Services.Common;

/// <summary>
/// Sends service calls through the web client: headers, gzip for large bodies, and a bound on the wait.
/// Each call completes exactly once, whichever of the answer and the time limit comes first.
/// </summary>
public partial class ServiceClient : ServiceClientCommon
{
    private const string CanceledText = "Web request canceled.";
    private const string WebErrorText = "Web request error.";
    private const string NotCreatedText = "The web client made no request.";
    private const string ExpiredCategory = "pbr.auth.Expired";
    private const string InvalidTokenCategory = "pbr.auth.NetworkTokenInvalid";
    private const int ForbiddenStatus = 403;

    /// <summary>
    /// Stays null, like settings, when a constructor check fails; DoSimpleRequest then answers with
    /// a refused result instead of throwing.
    /// </summary>
    private readonly WebClientBase? webClient;
    private readonly ServicesSettings? settings;
    private int currentRequestId;

    public ServiceClient(WebClientBase? webClient, ServicesSettings? settings)
    {
        var checks = new MultiPreconditions();
        checks.NotNull(webClient, "webClient");
        checks.NotNull(settings, "settings");
        if (!checks.IsSuccessful) return;
        this.webClient = webClient;
        this.settings = settings;
    }

    public override ServicesSettings? Settings => disposed ? null : settings;

    public override Task<ServiceClientResult<string>> DoRequest(string uri, WebMethod method, string? jsonStr,
        ServiceSession? overrideSession, ServicesSettings? overrideSettings)
    {
        // Built before the request exists, so one-shot extras are used up even when the call is
        // then refused.
        Dictionary<string, string> headers = SessionHeaders(overrideSession, overrideSettings);
        return DoSimpleRequest(uri, method, jsonStr, headers, overrideSettings).CallbackOrForwardErrors(t =>
        {
            ServiceClientResult<string> result = t.Result;
            // The event only announces the expiry: the failed result still goes back to the
            // caller, and the call is not repeated here.
            if (IsExpiredSession(result.Response)) RaiseSessionExpired();
            return result;
        });
    }

    /// <summary>The headers of a session-aware call, in their wire order; takes the one-shot extras.</summary>
    internal Dictionary<string, string> SessionHeaders(ServiceSession? overrideSession, ServicesSettings? overrideSettings)
    {
        // Later writes replace earlier ones with the same key. Extras can therefore override
        // app-id or auth-type, while Authorization and network-id are written after them and win.
        // Keys compare case-sensitively, so "App-Id" would be a second entry here.
        var headers = new Dictionary<string, string>
        {
            ["app-id"] = (overrideSettings ?? settings)?.WelkorAppId ?? string.Empty,
        };
        if (IsInternalAuth)
        {
            headers["auth-type"] = "app";
            if (AppSecret != null) headers["app-secret"] = AppSecret;
        }
        if (WtAppLoadId.HasValue) headers["Wt-App-Load-Id"] = WtAppLoadId.Value.ToString(CultureInfo.InvariantCulture);
        Dictionary<string, string>? extras = additionalHeaders;
        if (extras != null)
        {
            foreach (KeyValuePair<string, string> pair in extras) headers[pair.Key] = pair.Value;
            // Cleared once copied, so the next call does not send them again.
            additionalHeaders = null;
        }
        ServiceSession? callSession = overrideSession ?? session;
        // Internal authentication speaks for the application; a user token must not ride along with it.
        if (callSession != null && callSession.HasToken && !IsInternalAuth)
        {
            headers["Authorization"] = "token " + callSession.Token;
            headers["network-id"] = ((int)callSession.Snid).ToString(CultureInfo.InvariantCulture);
        }
        return headers;
    }

    public override Task<ServiceClientResult<string>> DoSimpleRequest(string uri, WebMethod method, string? jsonStr,
        Dictionary<string, string>? headers, ServicesSettings? overrideSettings)
    {
        // Override settings replace the client's own as a whole for this call: base URL,
        // compression threshold, timeout and dispatcher.
        ServicesSettings? callSettings = overrideSettings ?? settings;
        WebRequestBase? request = callSettings == null || webClient == null ? null : CreateRequest(uri, method, jsonStr, headers, callSettings);
        if (request == null)
            return Task.FromResult(ServiceClientResult<string>.Refused(TransportError.PreconditionFailed, NotCreatedText));
        currentRequestId++;

        var completion = new TaskCompletionSource<ServiceClientResult<string>>();
        Task<WebResult> sent = request.Send();
        Task raced = sent.CallbackWithTimeout((web, timedOut) => Complete(completion, request, web, timedOut),
            callSettings!.ServiceTimeoutTimeSpan, callSettings.ThreadDispatcher);
        // The call's own task carries the outcome; the race's task is only looked at so its fault is observed.
        raced.ContinueWith(static t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return completion.Task;
    }

    /// <summary>The web request of a plain call, with its body and headers, not yet sent.</summary>
    internal WebRequestBase? CreateRequest(string uri, WebMethod method, string? jsonStr, Dictionary<string, string>? headers,
        ServicesSettings callSettings)
    {
        byte[]? body = jsonStr == null ? null : Encoding.UTF8.GetBytes(jsonStr);
        // Drops one leading slash, so "/a/b" becomes "a/b"; the base URL is joined without a
        // separator and has to end with its own.
        string path = uri.StartsWith('/') ? uri[1..] : uri;
        bool compressed = false;
        // A null threshold turns compression off. With 1024, a body of 1023 bytes is left plain
        // and one of 1024 is tried.
        if (body != null && callSettings.MinimumCompressionLength is uint minimum && body.Length >= minimum)
        {
            byte[] gzipped = Gzip(body);
            // Gzip adds a header and trailer, so a short body can grow; the plain bytes are kept
            // unless the result is smaller.
            if (gzipped.Length < body.Length)
            {
                body = gzipped;
                compressed = true;
            }
        }
        WebRequestBase? request = webClient!.CreateRequest(method, callSettings.WelkorServiceUrl + path, body);
        if (request == null) return null;
        if (body != null) request.Headers["Content-Type"] = "application/json";
        // Caller headers may replace Content-Type. Content-Encoding is set after them so that it
        // matches the compressed body.
        if (headers != null)
            foreach (KeyValuePair<string, string> pair in headers) request.Headers[pair.Key] = pair.Value;
        if (compressed) request.Headers["Content-Encoding"] = "gzip";
        return request;
    }

    private static byte[] Gzip(byte[] body)
    {
        using var memory = new MemoryStream(body.Length / 2 + 64);
        // The gzip stream must be disposed before ToArray, because closing it writes the final
        // block and trailer. ToArray still works if that also closes the memory stream.
        using (Stream gzip = ServiceUtils.CreateGzipCompressionStream(memory)) gzip.Write(body, 0, body.Length);
        return memory.ToArray();
    }

    private static void Complete(TaskCompletionSource<ServiceClientResult<string>> completion, WebRequestBase request,
        Task<WebResult> web, bool timedOut)
    {
        // A fault reaches the caller as the inner exception, not the AggregateException. Once the
        // limit has passed, the outcome is a timeout even if the request has faulted.
        if (web.IsFaulted && !timedOut)
        {
            completion.TrySetException(web.Exception!.InnerException!);
            return;
        }
        completion.TrySetResult(Outcome(request, web, timedOut));
    }

    /// <summary>
    /// The order of checks matters: reading web.Result would block on a request still running after
    /// a timeout, and would throw on a canceled one.
    /// </summary>
    private static ServiceClientResult<string> Outcome(WebRequestBase request, Task<WebResult> web, bool timedOut)
    {
        if (timedOut) return new ServiceClientResult<string>(TransportError.Timeout, request, null, null, null, null, false);
        if (web.IsCanceled) return new ServiceClientResult<string>(TransportError.Unknown, request, null, CanceledText, null, null, false);
        WebResult result = web.Result;
        // Text may be null here, when the web result has no response or no text.
        if (result.IsSuccessful) return new ServiceClientResult<string>(result.Response?.Text!, request, result.Response);
        // Every classified web failure becomes InternalError; the web layer's own error and its
        // retry verdict travel along for the caller.
        return new ServiceClientResult<string>(TransportError.InternalError, request, result.Response, WebErrorText,
            result.ErrorInfo, null, result.IsRetryable);
    }

    private static bool IsExpiredSession(IWebResponse? response)
    {
        // Only a 403 with one of the two categories counts, so other forbidden answers leave the
        // session alone.
        if (response == null || response.Status != ForbiddenStatus) return false;
        string? category = response.GetHeader("ERROR-CATEGORY");
        return string.Equals(category, ExpiredCategory, StringComparison.OrdinalIgnoreCase)
            || string.Equals(category, InvalidTokenCategory, StringComparison.OrdinalIgnoreCase);
    }
}
