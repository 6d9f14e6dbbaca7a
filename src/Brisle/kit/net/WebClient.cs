/*
 * Builds requests from the client's current settings and republishes their events on the client.
 * The overload taking a method does the basic work: it fills in the request and attaches a
 * Forwarder before handing it out. The overload taking parameters builds on it, encoding them as a
 * form body and copying the form's headers. A Forwarder looks up the client's subscribers when an
 * event arrives, so one who joins after a request was created still hears of it.
 */
using Brisle.Platform.Web;
using Welkor.Core.ErrorHandling;
using Welkor.Core.Net.WebRequestImplementation;
using Welkor.Core.Tasks;
using Welkor.Core.Util;

namespace Welkor.Core.Net;

/// <summary>
/// Creates web requests and forwards each request's start, success and error to its own subscribers, each
/// at most once per request. Retries of the requests are scheduled through the given dispatcher.
/// </summary>
public class WebClient : WebClientBase
{
    private readonly NetSettings settings;
    private readonly ThreadDispatcherBase threadDispatcher;
    private bool disposed;
    private EventHandler<WebRequestEventArgs>? onRequestStarted;
    private EventHandler<WebRequestEventArgs>? onError;
    private EventHandler<WebRequestEventArgs>? onSuccess;

    public WebClient(NetSettings settings, ThreadDispatcherBase threadDispatcher)
    {
        this.settings = settings;
        this.threadDispatcher = threadDispatcher;
    }

    /// <summary>Makes the engine proxy of each attempt; null uses the platform's.</summary>
    public Func<IWebRequestProxy>? CreateWebRequestProxy { get; set; }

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

    /// <summary>
    /// This hook and HoldCompletion are read while a request is being created, so changing them
    /// affects later requests only.
    /// </summary>
    public override Action<WebRequestBase>? RewriteHook { get; set; }
    public override bool HoldCompletion { get; set; }

    public override WebRequestBase? CreateRequest(WebMethod method, string url, byte[]? payload)
    {
        // A disposed client or a null url gives null instead of a request, so callers have to test
        // the result.
        if (!Preconditions.False(disposed, "disposed") || !Preconditions.NotNull(url, "url")) return null;
        var request = new WebRequest(RewriteHook, settings, threadDispatcher, CreateWebRequestProxy)
        {
            Method = method,
            Url = url,
            Bytes = payload,
            HoldCompletion = HoldCompletion,
        };
        // Subscribed before the request is returned, so the caller cannot send it unobserved. The
        // client keeps no reference to the Forwarder; the handlers on the request keep it alive.
        new Forwarder(this, request).Subscribe();
        return request;
    }

    public override WebRequestBase? CreateRequest(string url, Dictionary<string, string>? parameters)
    {
        if (!Preconditions.False(disposed, "disposed") || !Preconditions.NotNull(url, "url")) return null;
        WebRequestBase? request = CreateRequest(WebMethod.Post, url, null);
        // Null parameters leave the POST without a body, while an empty dictionary still goes
        // through the form and takes its data and headers.
        if (request == null || parameters == null) return request;
        var form = new UrlEncodedForm();
        // A null value is sent as an empty field rather than left out.
        foreach (KeyValuePair<string, string> field in parameters) form.AddField(field.Key, field.Value ?? string.Empty);
        // Taken after the last AddField, so that the body covers all the fields.
        request.Bytes = form.Data;
        foreach (KeyValuePair<string, string> header in form.Headers)
        {
            // A null key would make the header dictionary throw, so such a pair is skipped, as is
            // one without a value.
            if (header.Key == null || header.Value == null) continue;
            // The indexer replaces a header of the same name, where Add would throw on the
            // duplicate.
            request.Headers[header.Key] = header.Value;
        }
        return request;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposed) return;
        disposed = true;
        if (!disposing) return;
        // Clearing the subscribers cuts them off from requests still running, because each
        // Forwarder reads these fields when its event arrives. The requests themselves are not
        // disposed or stopped here.
        onRequestStarted = null;
        onError = null;
        onSuccess = null;
    }

    /// <summary>
    /// Passes one request's events on to the client; each handler takes itself off the request first, so it
    /// passes each event at most once.
    /// </summary>
    private sealed class Forwarder
    {
        private readonly WebClient client;
        private readonly WebRequest request;
        private readonly EventHandler<WebRequestEventArgs> error;
        private readonly EventHandler<WebRequestEventArgs> success;
        private readonly EventHandler<WebRequestEventArgs> started;

        public Forwarder(WebClient client, WebRequest request)
        {
            this.client = client;
            this.request = request;
            error = OnError;
            success = OnSuccess;
            started = OnStarted;
        }

        public void Subscribe()
        {
            request.OnError += error;
            request.OnSuccess += success;
            request.OnRequestStarted += started;
        }

        private void OnError(object? sender, WebRequestEventArgs args)
        {
            // Coming off before the call keeps a subscriber that causes another error from being
            // called again for this request. The success handler stays on, so a request can still
            // pass an error and later a success.
            request.OnError -= error;
            // The field may be changed from another thread, so it is read once, at its latest
            // value, and null then means no subscribers. The sender is passed on unchanged and is
            // not replaced by the client.
            Volatile.Read(ref client.onError)?.Invoke(sender, args);
        }

        private void OnSuccess(object? sender, WebRequestEventArgs args)
        {
            request.OnSuccess -= success;
            Volatile.Read(ref client.onSuccess)?.Invoke(sender, args);
        }

        private void OnStarted(object? sender, WebRequestEventArgs args)
        {
            request.OnRequestStarted -= started;
            Volatile.Read(ref client.onRequestStarted)?.Invoke(sender, args);
        }
    }
}
