using Welkor.Core.ErrorHandling;
using Welkor.Core.Tasks;
using Welkor.Core.Util;

namespace Welkor.Core.Net;

/// <summary>
/// A web client around another that keeps requests in a bounded queue (<see cref="MaxRequestQueueSize"/>), sends
/// at most <see cref="NetSettings.MaxConcurrentRequests"/> at once, and while the device is offline waits up to
/// <see cref="NetSettings.WebQueueWaitForInternetTimeoutTimeSpan"/> for it to come online before failing what is
/// queued. It runs on the thread that calls it, and takes no lock.
/// </summary>
public partial class QueuedWebClient : WebClientBase
{
    public const int MaxRequestQueueSize = 256;

    private const string PurgePrefix = "Purging all web requests: ";
    private const string DisposedText = "The QueuedWebClient is being disposed.";
    private const string OfflineNowText = "No Internet connection, failing immediately.";
    private const string OfflineAfterText = "No Internet connection after ";

    private readonly Queue<RequestQueueItem> requestQueue = new();
    private int activeRequests;
    private bool waitingForInternet;
    private bool pumpingQueue;
    private bool disposed;
    private readonly NetStatusBase? netStatus;
    private readonly NetSettings? settings;
    private readonly WebClientBase? wrappedClient;
    private readonly ThreadDispatcherBase? threadDispatcher;
    private EventHandler<WebRequestEventArgs>? onRequestStarted;
    private EventHandler<WebRequestEventArgs>? onError;
    private EventHandler<WebRequestEventArgs>? onSuccess;

    public QueuedWebClient(WebClientBase wrappedClient, NetStatusBase netStatus, NetSettings settings, ThreadDispatcherBase threadDispatcher)
    {
        var checks = new MultiPreconditions();
        checks.NotNull(netStatus, "netStatus");
        checks.NotNull(settings, "settings");
        checks.NotNull(wrappedClient, "wrappedClient");
        if (!checks.IsSuccessful) return;
        this.wrappedClient = wrappedClient;
        this.netStatus = netStatus;
        this.settings = settings;
        this.threadDispatcher = threadDispatcher;
    }

    public bool IsClearAndOnline => activeRequests < settings!.MaxConcurrentRequests && netStatus!.IsOnline;

    public override Action<WebRequestBase>? RewriteHook
    {
        get => wrappedClient?.RewriteHook;
        set { if (wrappedClient != null) wrappedClient.RewriteHook = value; }
    }

    public override bool HoldCompletion { get; set; }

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

    public override WebRequestBase? CreateRequest(string url, Dictionary<string, string>? parameters)
    {
        if (!Preconditions.False(disposed, "disposed") || wrappedClient == null) return null;
        return Queued(wrappedClient.CreateRequest(url, parameters));
    }

    public override WebRequestBase? CreateRequest(WebMethod method, string url, byte[]? payload)
    {
        if (!Preconditions.False(disposed, "disposed") || wrappedClient == null) return null;
        return Queued(wrappedClient.CreateRequest(method, url, payload));
    }

    public void QueueDelayedRequest(DelayedWebRequest requestFunc)
    {
        if (!Preconditions.False(disposed, "disposed") || !Preconditions.NotNull(requestFunc, "requestFunc") || wrappedClient == null) return;
        // A function refused by a full queue is dropped without a call.
        ScheduleRequest(new RequestQueueItem(requestFunc));
    }

    protected override void Dispose(bool disposing)
    {
        if (disposed) return;
        disposed = true;
        if (disposing) PurgeRequests(DisposedText);
    }

    private QueuedRequest? Queued(WebRequestBase? wrapped)
    {
        if (wrapped == null) return null;
        wrapped.HoldCompletion = HoldCompletion;
        var request = new QueuedRequest(this, wrapped);
        SubscribeOnce(h => request.OnError += h, h => request.OnError -= h, () => onError);
        SubscribeOnce(h => request.OnSuccess += h, h => request.OnSuccess -= h, () => onSuccess);
        SubscribeOnce(h => request.OnRequestStarted += h, h => request.OnRequestStarted -= h, () => onRequestStarted);
        return request;
    }

    // Each of a request's events reaches this client's subscribers once, with this client as the sender.
    private void SubscribeOnce(Action<EventHandler<WebRequestEventArgs>> add, Action<EventHandler<WebRequestEventArgs>> remove,
        Func<EventHandler<WebRequestEventArgs>?> target)
    {
        EventHandler<WebRequestEventArgs>? handler = null;
        handler = (_, e) =>
        {
            remove(handler!);
            target()?.Invoke(this, e);
        };
        add(handler);
    }

    /// <summary>Appends an item and pumps; false (nothing queued) when the queue is full.</summary>
    internal bool ScheduleRequest(RequestQueueItem item)
    {
        if (disposed)
        {
            // A request created before the disposal and sent after it ends as the disposal's purge did.
            item.FailRequest(PurgePrefix + DisposedText);
            return true;
        }
        if (requestQueue.Count > MaxRequestQueueSize - 1)
        {
            PumpQueue();
            return false;
        }
        requestQueue.Enqueue(item);
        PumpQueue();
        return true;
    }

    private void PumpQueue()
    {
        if (pumpingQueue || disposed) return;
        if (netStatus!.IsOnline)
        {
            pumpingQueue = true;
            try
            {
                while (IsClearAndOnline && requestQueue.Count > 0)
                {
                    QueuedRequest? request = requestQueue.Dequeue().GetRequestOrRun();
                    if (request == null) continue;
                    activeRequests++;
                    DoActualSend(request);
                }
            }
            finally
            {
                pumpingQueue = false;
            }
            return;
        }
        if (waitingForInternet) return;
        TimeSpan wait = settings!.WebQueueWaitForInternetTimeoutTimeSpan;
        if (wait == TimeSpan.Zero)
        {
            PurgeRequests(OfflineNowText);
            return;
        }
        waitingForInternet = true;
        netStatus.WaitUntilOnline().CallbackWithTimeout((_, _) =>
        {
            waitingForInternet = false;
            if (netStatus.IsOnline) PumpQueue();
            else PurgeRequests(OfflineAfterText + wait.ToString());
        }, wait, threadDispatcher);
    }

    private void DoActualSend(QueuedRequest request)
    {
        if (request.IsDisposed)
        {
            // Disposed by its owner while queued: it is never sent, but its slot must come back.
            activeRequests--;
            return;
        }
        if (request.Failed)
        {
            ReportComplete(request);
            return;
        }
        request.WrappedRequest.Send()
            .CallbackOrForwardErrors(sent => request.WrapResult(sent.Result)!, request.SendTaskSource)
            .Callback(_ => ReportComplete(request));
    }

    private void ReportComplete(QueuedRequest request)
    {
        activeRequests--;
        // The wrapped request raises its success or error just after its task ends, that is after this
        // continuation: disposed now, the queued request would be unsubscribed before that event came.
        if (threadDispatcher?.StartTimer(TimeSpan.Zero, request.Dispose) == null) request.Dispose();
        PumpQueue();
    }

    private void PurgeRequests(string message)
    {
        while (requestQueue.Count > 0) requestQueue.Dequeue().FailRequest(PurgePrefix + message);
    }
}
