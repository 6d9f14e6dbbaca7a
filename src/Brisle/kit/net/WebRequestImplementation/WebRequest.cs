/*
 * Sends one HTTP request and delivers the outcome through the task from Send, and after a
 * classified attempt also through OnSuccess or OnError. Send validates, runs the rewrite hook and
 * calls SendRequest, which builds a wrapper for the attempt and chains ProcessRequestResult to its
 * end. A retryable network error goes to Retry, which disposes the wrapper and dispatches
 * SendRequest again with one retry fewer and the same completion source. The attempts share
 * sentTime, so retries use up a single timeout.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Brisle.Platform.Engine;
using Welkor.Core.ErrorHandling;
using Welkor.Core.Tasks;
using Welkor.Core.Util;

namespace Welkor.Core.Net.WebRequestImplementation;

/// <summary>
/// A request sent once: each attempt runs on the engine's web facility through its own wrapper, polled by a
/// frame routine; a low-level network error is attempted again through the client's dispatcher, all within
/// the one whole-request timeout counted from <see cref="Send"/>. Main thread only.
/// </summary>
public class WebRequest : WebRequestBase
{
    /// <summary>
    /// Engine error texts like this one are compared ordinally in GetWebError and
    /// IsRetryableLowLevelNetworkError, some whole and some as a prefix, so changing a character
    /// changes the classification.
    /// </summary>
    public const string ClientTimeout = "timeout exceeded";
    public const string ClientTimeoutAndroid = "java.net.SocketTimeoutException:";
    public const string CorruptResponse = "corrupt response";
    public const string ApiError = "api error";
    public const string NoInternet = "No internet connection found.";
    public const string NoInternet2 = "The Internet connection appears to be offline.";
    public const string NoInternet3 = "Network is unreachable";
    public const string NoInternet4 = "Cannot resolve destination host";
    public const string NoInternetAndroid = "java.net.NoRouteToHostException:";
    public const string NoDnsPre = "Could not resolve host:";
    public const string NoDns = "A server with the specified hostname could not be found.";
    public const string DnsTimeoutPre = "Resolving host timed out:";
    public const string DnsAndroidPre = "java.net.UnknownHostException:";
    public const string ConnectionLost = "The network connection was lost.";
    public const string SslHandshakeErrorIos = "An SSL error has occurred and a secure connection to the server cannot be made.";
    public const string SslHandshakeErrorAndroid1 = "javax.net.ssl.SSLHandshakeException:";
    public const string SslHandshakeErrorAndroid2 = "javax.net.ssl.SSLException: SSL handshake";

    /// <summary>Header values never printed in diagnostic texts.</summary>
    public static readonly string[] SecretHeaders = { "Authorization", "app-secret" };
    /// <summary>Requests to the identity service carry credentials in their bodies.</summary>
    public const string SecretPayloadUrlPart = "/wis/";
    public const string MaskedValue = "***";
    public const string RedactedPayload = "[redacted]";

    /// <summary>
    /// Takes the code from a status line: "HTTP/1.1 404 Not Found" gives 404.
    /// </summary>
    private static readonly Regex statusRegex = new("HTTP.* ([0-9]+)", RegexOptions.CultureInvariant);

    private EventHandler<WebRequestEventArgs>? onRequestStarted;
    private EventHandler<WebRequestEventArgs>? onError;
    private EventHandler<WebRequestEventArgs>? onSuccess;
    private EventHandler<InternalWebErrorEventArgs>? onInternalWebError;

    private bool disposed;
    /// <summary>
    /// Real-clock seconds noted once in Send and not reset by a retry, so AgeTimeSpan spans the
    /// attempts.
    /// </summary>
    private float sentTime;
    private readonly Action<WebRequestBase>? rewriteHook;
    private readonly ThreadDispatcherBase threadDispatcher;
    private bool sent;
    private readonly int maxRetries;
    private bool holdCompletion;
    /// <summary>
    /// The current attempt's wrapper; null before Send, after disposal, and between the end of one
    /// attempt and its retry.
    /// </summary>
    private WebRequestWrapper? request;
    private readonly Func<IWebRequestProxy>? createWebRequestProxy;
    private readonly IClock clock;

    /// <summary>
    /// Takes both timeouts from the settings as defaults; the caller or the rewrite hook can still
    /// replace them, because SendRequest reads them only when an attempt starts.
    /// </summary>
    public WebRequest(Action<WebRequestBase>? rewriteHook, NetSettings settings, ThreadDispatcherBase threadDispatcher,
        Func<IWebRequestProxy>? createWebRequestProxy)
    {
        this.rewriteHook = rewriteHook;
        this.threadDispatcher = threadDispatcher;
        this.createWebRequestProxy = createWebRequestProxy;
        maxRetries = settings.MaxInternalErrorRetries;
        TimeoutTimeSpan = settings.DefaultTimeoutTimeSpan;
        ProgressTimeoutTimeSpan = settings.DefaultProgressTimeoutTimeSpan;
        clock = Host.Current.Clock;
    }

    public override event EventHandler<WebRequestEventArgs>? OnRequestStarted
    {
        add => CasEvents.Add(ref onRequestStarted, value);
        remove => CasEvents.Remove(ref onRequestStarted, value);
    }

    public override event EventHandler<WebRequestEventArgs>? OnError
    {
        add => CasEvents.Add(ref onError, value);
        remove => CasEvents.Remove(ref onError, value);
    }

    public override event EventHandler<WebRequestEventArgs>? OnSuccess
    {
        add => CasEvents.Add(ref onSuccess, value);
        remove => CasEvents.Remove(ref onSuccess, value);
    }

    public event EventHandler<InternalWebErrorEventArgs>? OnInternalWebError
    {
        add => CasEvents.Add(ref onInternalWebError, value);
        remove => CasEvents.Remove(ref onInternalWebError, value);
    }

    public override string? Url { get; set; }
    public override WebMethod Method { get; set; }
    public override Dictionary<string, string> Headers { get; } = new();
    public override TimeSpan TimeoutTimeSpan { get; set; }
    public override TimeSpan ProgressTimeoutTimeSpan { get; set; }
    public override byte[]? Bytes { get; set; }

    /// <summary>
    /// A UTF-8 view of Bytes, so setting one changes the other. After disposal it reads null and
    /// ignores writes.
    /// </summary>
    public override string? Text
    {
        get => disposed || Bytes == null ? null : Encoding.UTF8.GetString(Bytes);
        set
        {
            if (disposed) return;
            Bytes = value == null ? null : Encoding.UTF8.GetBytes(value);
        }
    }

    public override TimeSpan AgeTimeSpan => TimeSpan.FromSeconds(RealTime - sentTime);

    /// <summary>
    /// Kept here as well as passed to the running wrapper, so that a hold set before Send or
    /// between attempts reaches the next wrapper through SendRequest.
    /// </summary>
    public override bool HoldCompletion
    {
        get => !disposed && holdCompletion;
        set
        {
            if (disposed) return;
            holdCompletion = value;
            if (request != null) request.HoldCompletion = value;
        }
    }

    public override float Progress => disposed || request == null ? 0f : request.DownloadProgress;
    public override float UploadProgress => disposed || request == null ? 0f : request.UploadProgress;

    public override bool HasSent() => !disposed && sent;

    private float RealTime => (float)clock.RealSeconds;

    /// <summary>
    /// A second call, a disposed request or a missing URL gives a completed task with UnknownError,
    /// raises no event and leaves a running attempt alone.
    /// </summary>
    public override Task<WebResult> Send()
    {
        var checks = new MultiPreconditions();
        checks.False(disposed, "disposed");
        checks.False(sent, "sent");
        checks.NotNullOrEmpty(Url, "No URL specified for web request.");
        if (!checks.IsSuccessful) return Task.FromResult(Failure(WebError.UnknownError, checks.ErrorMessage));

        // Set before the hook runs, so a nested Send from the hook or a start handler is refused.
        // It stays set even when the URL then proves invalid.
        sent = true;
        // The hook comes before the URL is parsed and before headers and body are handed to a
        // wrapper, so its changes take effect. Its own running time is not counted, as sentTime is
        // taken after it.
        rewriteHook?.Invoke(this);
        sentTime = RealTime;
        Uri uri;
        try
        {
            // A relative URL such as "api/items" throws here and ends as an UnknownError result.
            uri = new Uri(Url!, UriKind.Absolute);
        }
        catch (Exception e)
        {
            return Task.FromResult(Failure(WebError.UnknownError, string.Format("The URL given was not valid: {0}.  Exception: {1}", Url, e)));
        }

        // Raised once for the whole request, with a null result, before any wrapper exists. If a
        // handler disposes the request, SendRequest completes the task as canceled.
        Volatile.Read(ref onRequestStarted)?.Invoke(this, new WebRequestEventArgs(null, this));
        var source = new TaskCompletionSource<WebResult>();
        SendRequest(source, uri, maxRetries);
        return source.Task;
    }

    /// <summary>The request log text; credentials are masked.</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        string method = Method.ToString();
        if (Bytes != null)
        {
            // A URL containing "/wis/" hides the whole body. Otherwise the body prints as text, or
            // as Base64 under a Content-Encoding header, since encoded bytes need not be valid
            // UTF-8.
            bool secret = Url != null && Url.Contains(SecretPayloadUrlPart, StringComparison.Ordinal);
            if (Headers.ContainsKey("Content-Encoding"))
                text.AppendFormat("{0} {1}  Encoded Payload: {2}\n", method, Url, secret ? RedactedPayload : Convert.ToBase64String(Bytes));
            else
                text.AppendFormat("{0} {1}  Payload: {2}\n", method, Url, secret ? RedactedPayload : Encoding.UTF8.GetString(Bytes));
        }
        else
        {
            text.AppendFormat("{0} {1}\n", method, Url);
        }
        foreach (KeyValuePair<string, string> header in Headers)
            text.AppendFormat("request.header: {0} = {1}\n", header.Key, IsSecretHeader(header.Key) ? MaskedValue : header.Value);
        return text.ToString();
    }

    /// <summary>
    /// Ignores case because HTTP header names do: "authorization" matches "Authorization".
    /// </summary>
    public static bool IsSecretHeader(string name)
    {
        foreach (string secret in SecretHeaders)
            if (string.Equals(secret, name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The code before the first ',' of an engine text; -1 when there is none.</summary>
    public static int ParseiOSErrorCodeFromErrorString(string text)
    {
        int comma = text.IndexOf(',');
        if (comma < 0) return -1;
        // "-1009, offline" gives -1009. Text before the comma that is no integer gives -1, so an
        // actual code of -1 cannot be told from none.
        return int.TryParse(text.AsSpan(0, comma), NumberStyles.Integer, CultureInfo.InvariantCulture, out int code) ? code : -1;
    }

    /// <summary>
    /// Maps an engine text to a category: empty is None, a negative leading code is looked up by
    /// number, and the rest, including a zero or positive code, is compared with the known texts.
    /// </summary>
    public static WebError GetWebError(string? text)
    {
        if (string.IsNullOrEmpty(text)) return WebError.None;
        int code = ParseiOSErrorCodeFromErrorString(text);
        if (code != -1 && code < 0)
        {
            // The number alone decides here and the text after it is ignored: -1202 lies in the
            // SSL range, -1009 is NoInternet, and -1007 matches no arm and becomes UnknownError.
            return code switch
            {
                <= -2000 => WebError.UnknownError,
                >= -1205 and <= -1200 => WebError.SslError,
                >= -1102 and <= -1100 => WebError.UnknownError,
                -1009 or -1005 or -1004 => WebError.NoInternet,
                -1006 or -1003 => WebError.NoDns,
                -1002 or -1000 => WebError.BadRequest,
                -1001 => WebError.Timeout,
                _ => WebError.UnknownError,
            };
        }
        if (text == NoDns || text.StartsWith(NoDnsPre, StringComparison.Ordinal) || text.StartsWith(DnsTimeoutPre, StringComparison.Ordinal)
            || text.StartsWith(DnsAndroidPre, StringComparison.Ordinal))
            return WebError.NoDns;
        if (text == NoInternet || text == NoInternet2 || text == NoInternet3 || text == NoInternet4
            || text.StartsWith(NoInternetAndroid, StringComparison.Ordinal))
            return WebError.NoInternet;
        if (text == ClientTimeout || text.StartsWith(ClientTimeoutAndroid, StringComparison.Ordinal)) return WebError.Timeout;
        // A lost connection is reported as NetworkingError, not as WebError.ConnectionLost.
        if (text == ConnectionLost) return WebError.NetworkingError;
        return WebError.UnknownError;
    }

    /// <summary>Whether an attempt that ended with this engine text is worth attempting again at once.</summary>
    public static bool IsRetryableLowLevelNetworkError(string? text)
    {
        // No error text means the attempt got an answer, which GetResult then judges by its status
        // code.
        if (string.IsNullOrEmpty(text)) return false;
        int code = ParseiOSErrorCodeFromErrorString(text);
        if (code == -1)
        {
            return text == ConnectionLost || text == SslHandshakeErrorIos
                || text.StartsWith(SslHandshakeErrorAndroid1, StringComparison.Ordinal)
                || text.StartsWith(SslHandshakeErrorAndroid2, StringComparison.Ordinal);
        }
        // Differs from the categories of GetWebError: -1003 is attempted again, while -1001, which
        // maps to Timeout there, is not.
        return code is >= -1205 and <= -1200 or -1013 or -1012 or -1009 or -1008 or -1006 or -1005 or -1004 or -1003;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposed) return;
        // Set before the wrapper is disposed, so that an attempt ending afterwards completes the
        // task as canceled. The handlers are cleared below, so that end raises no event.
        disposed = true;
        if (!disposing) return;
        request?.Dispose();
        request = null;
        onRequestStarted = null;
        onError = null;
        onSuccess = null;
        onInternalWebError = null;
    }

    private WebResult Failure(WebError error, string message) => new(this, null, true, error, message, null, null);

    private WebResult TimedOut() => Failure(WebError.Timeout, "Request timed out after " + Timeout + " seconds.");

    private WebResult Canceled() => Failure(WebError.Canceled, "Request canceled.");

    private void SendRequest(TaskCompletionSource<WebResult> source, Uri uri, int retriesLeft)
    {
        // A retry arrives through the dispatcher, and the request may have been disposed in the
        // meantime, for instance by a handler of OnInternalWebError. The task must still end.
        if (disposed)
        {
            source.TrySetResult(Canceled());
            return;
        }
        // An attempt starts only when no wrapper is current, which is why Retry clears the field
        // before it dispatches the next one.
        if (!Preconditions.Null(request, "request")) return;
        var wrapper = new WebRequestWrapper(uri.AbsoluteUri, Method, Headers, Bytes, createWebRequestProxy) { HoldCompletion = holdCompletion };
        request = wrapper;

        TimeSpan remaining = TimeSpan.Zero;
        // A zero timeout means no limit: remaining stays zero, and a RequestTimeout of 0 turns the
        // proxy's check off.
        if (TimeoutTimeSpan != TimeSpan.Zero)
        {
            // An attempt gets only what is left of the whole limit: 30 seconds with 12.4 gone
            // since Send leaves 17.6. A retry with nothing left ends as timed out without running.
            remaining = TimeoutTimeSpan - AgeTimeSpan;
            if (remaining <= TimeSpan.Zero)
            {
                source.TrySetResult(TimedOut());
                return;
            }
        }
        // Rounded up to whole seconds: 17.6 becomes 18, and 0.3 becomes 1 rather than 0, which
        // would mean no limit.
        wrapper.RequestTimeout = (int)Math.Ceiling(remaining.TotalSeconds);
        wrapper.ProgressTimeout = ProgressTimeout;
        // ExecuteSynchronously asks for the result to be processed on the thread that completes
        // the wrapper's task, rather than queued to the thread pool.
        wrapper.Run().ContinueWith(static (task, state) => ((Attempt)state!).Ended(task), new Attempt(this, wrapper, source, uri, retriesLeft),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>What the completion of one attempt needs, in one object rather than a closure each.</summary>
    private sealed class Attempt(WebRequest owner, WebRequestWrapper wrapper, TaskCompletionSource<WebResult> source, Uri uri, int retriesLeft)
    {
        public void Ended(Task<bool> task) => owner.ProcessRequestResult(task, wrapper, source, this);

        public WebResult? Retry() => owner.Retry(wrapper, source, uri, retriesLeft);
    }

    /// <summary>
    /// Turns the end of an attempt into a result, a retry or a fault. The order of the tests
    /// matters: a wrapper that timed out completes with false, just as one without progress does,
    /// so the timeout is asked for before the task's own result.
    /// </summary>
    private void ProcessRequestResult(Task<bool> task, WebRequestWrapper wrapper, TaskCompletionSource<WebResult> source, Attempt attempt)
    {
        try
        {
            WebResult? result;
            // Disposed by its owner while an attempt ran: the attempt's own end says nothing.
            if (disposed) result = Canceled();
            else if (wrapper.IsWebRequestTimedOut()) result = TimedOut();
            else if (task.IsFaulted)
            {
                // Passes on the first inner exception, so that awaiting Send throws it and not an
                // AggregateException.
                source.TrySetException(task.Exception!.InnerExceptions[0]);
                return;
            }
            else if (task.IsCanceled) result = Canceled();
            else if (task.Result) result = IsRetryableLowLevelNetworkError(wrapper.Error) ? attempt.Retry() : GetResult(wrapper);
            else result = Failure(WebError.ProgressTimeout, "Request made no progress for " + ProgressTimeout + " seconds and timed out.");

            // Null means that Retry has dispatched another attempt, which now has to complete the
            // source.
            if (result == null) return;
            // Only the call that completes the source goes on to raise an event. Code awaiting
            // Send may run inside this call, before the handlers do.
            if (!source.TrySetResult(result)) return;
            var args = new WebRequestEventArgs(result, this);
            if (result.PeekSuccessful()) Volatile.Read(ref onSuccess)?.Invoke(this, args);
            else Volatile.Read(ref onError)?.Invoke(this, args);
        }
        catch (Exception e)
        {
            // An exception before the source is completed faults the task; after that, as for one
            // thrown by a success or error handler, this call has no effect.
            source.TrySetException(e);
        }
    }

    /// <summary>
    /// Returns a final result when no retries are left, or null once another attempt is dispatched.
    /// With maxRetries 2 the calls see retriesLeft 2, 1 and 0, so at most three attempts run.
    /// </summary>
    private WebResult? Retry(WebRequestWrapper wrapper, TaskCompletionSource<WebResult> source, Uri uri, int retriesLeft)
    {
        // Read first, since a disposed wrapper no longer gives the engine's error.
        string? error = wrapper.Error;
        bool willRetry = retriesLeft > 0;
        Volatile.Read(ref onInternalWebError)?.Invoke(this, new InternalWebErrorEventArgs(this, error, willRetry));
        if (!willRetry)
            return new WebResult(this, null, true, GetWebError(error), "Gave up retrying after low-level network error: " + error, null, null);
        // The old attempt is gone before the new one starts: the new one must find no current wrapper.
        wrapper.Dispose();
        // A handler of OnInternalWebError may have disposed the request, and then the field no
        // longer holds this wrapper.
        if (ReferenceEquals(request, wrapper)) request = null;
        threadDispatcher.Invoke(() => SendRequest(source, uri, retriesLeft - 1));
        return null;
    }

    /// <summary>
    /// Builds the result from the status code, the error text and the body. A status of 400 or more
    /// is a failure even without an error text.
    /// </summary>
    private WebResult GetResult(WebRequestWrapper wrapper)
    {
        int code = (int)wrapper.ResponseCode;
        string? error = wrapper.Error;
        Dictionary<string, string>? headers = wrapper.ResponseHeaders;
        // Without a code from the engine, one is sought in the STATUS header and, failing that
        // header, in an error such as "404: Not Found", whose fourth character is the colon.
        if (code <= 0)
        {
            if (headers != null && headers.TryGetValue("STATUS", out string? status))
            {
                Match match = statusRegex.Match(status);
                // When the pattern does not match, the header is parsed as it stands, so a bare
                // "200" works and other text gives 0.
                if (match.Success && match.Groups[1].Success) status = match.Groups[1].Value;
                code = int.TryParse(status, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed) ? parsed : 0;
            }
            else if (error != null && error.Length >= 5 && error[3] == ':')
            {
                code = int.TryParse(error.AsSpan(0, 3), NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed) ? parsed : 0;
            }
        }
        string? text = null;
        byte[]? bytes = null;
        // The body is read on success and also from 400 up, where the server's answer may explain
        // the failure. Other errors leave text and bytes null.
        if (error == null || code >= 400)
        {
            text = wrapper.DownloadedText;
            bytes = wrapper.DownloadedBytes;
        }
        if (code < 0) code = 0;

        WebError webError = GetWebError(error);
        // Decides whether the text's category stands or the status does. Code 404 without an error
        // text turns None into Status, and 302 with an unknown text also becomes Status, but code
        // 0 or 200 with an unknown text stays UnknownError.
        bool keep = (code < 400 && webError != WebError.UnknownError) || code == 200 || code == 0;
        if (!keep) webError = WebError.Status;

        var response = new BasicWebResponse(code, text, bytes, headers);
        // None survives to this point only with an empty error text and a code below 400.
        if (webError == WebError.None) return new WebResult(this, response);
        // Tells the caller whether sending anew could help: 503 is marked retryable, 404 is not.
        // No retry is started from here.
        bool retryable = code is 502 or 503 or 504
            || webError is WebError.NoInternet or WebError.NoDns or WebError.Timeout or WebError.ProgressTimeout or WebError.NetworkingError;
        return new WebResult(this, response, retryable, webError, error, null, null);
    }
}
