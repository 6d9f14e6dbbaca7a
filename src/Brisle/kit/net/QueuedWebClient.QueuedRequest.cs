/*
 * Puts another client's request behind the queue: Send only books a place and hands out a task,
 * and the outer client sends the wrapped request when its turn comes. That task ends either with
 * the wrapped send's outcome, renamed by WrapResult, or through Fail when the queue is purged. The
 * wrapped request's events come in through handlers attached in the constructor and leave through
 * Forward with this request as the sender. Dispose detaches those handlers, so it has to come
 * after the last event that should still get through.
 */
using Welkor.Core.ErrorHandling;
using Welkor.Core.Util;

namespace Welkor.Core.Net;

public partial class QueuedWebClient
{
    /// <summary>
    /// A request of the wrapped client that waits for its turn in the queue. Its properties are the wrapped
    /// request's; its results and events name this request, not the wrapped one.
    /// </summary>
    public class QueuedRequest : WebRequestBase
    {
        private readonly QueuedWebClient? webClient;
        /// <summary>
        /// One source serves the request's whole life, so repeated Send calls that are accepted
        /// share its task. Fail uses TrySetResult, which leaves an outcome that is already there
        /// untouched.
        /// </summary>
        private readonly TaskCompletionSource<WebResult>? sendTaskSrc;
        /// <summary>
        /// Set by Fail and never cleared; the client tests it when the request's turn comes and
        /// then completes it without sending.
        /// </summary>
        private bool failed;
        private bool disposed;
        private EventHandler<WebRequestEventArgs>? onRequestStarted;
        private EventHandler<WebRequestEventArgs>? onError;
        private EventHandler<WebRequestEventArgs>? onSuccess;

        public QueuedRequest(QueuedWebClient webClient, WebRequestBase request)
        {
            var checks = new MultiPreconditions();
            checks.NotNull(request, "request");
            checks.NotNull(webClient, "webClient");
            // After a failed check webClient stays null, and Send, Fail and Dispose test for that
            // before they touch the wrapped request.
            if (!checks.IsSuccessful) return;
            this.webClient = webClient;
            WrappedRequest = request;
            sendTaskSrc = new TaskCompletionSource<WebResult>();
            request.OnRequestStarted += OnWrappedRequestStarted;
            request.OnSuccess += OnWrappedSuccess;
            request.OnError += OnWrappedError;
        }

        public WebRequestBase WrappedRequest { get; } = null!;

        internal bool IsDisposed => disposed;

        internal bool Failed => failed;

        internal TaskCompletionSource<WebResult> SendTaskSource => sendTaskSrc!;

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
        /// Writes go straight through to the wrapped request, so a change made while this one waits
        /// in the queue still reaches the request that will be sent.
        /// </summary>
        public override string? Url { get => WrappedRequest.Url; set => WrappedRequest.Url = value; }
        public override WebMethod Method { get => WrappedRequest.Method; set => WrappedRequest.Method = value; }
        public override Dictionary<string, string> Headers => WrappedRequest.Headers;
        public override float Age => WrappedRequest.Age;
        public override TimeSpan AgeTimeSpan => WrappedRequest.AgeTimeSpan;
        public override float Timeout { get => WrappedRequest.Timeout; set => WrappedRequest.Timeout = value; }
        public override TimeSpan TimeoutTimeSpan { get => WrappedRequest.TimeoutTimeSpan; set => WrappedRequest.TimeoutTimeSpan = value; }
        public override float ProgressTimeout { get => WrappedRequest.ProgressTimeout; set => WrappedRequest.ProgressTimeout = value; }
        public override TimeSpan ProgressTimeoutTimeSpan { get => WrappedRequest.ProgressTimeoutTimeSpan; set => WrappedRequest.ProgressTimeoutTimeSpan = value; }
        public override byte[]? Bytes { get => WrappedRequest.Bytes; set => WrappedRequest.Bytes = value; }
        public override string? Text { get => WrappedRequest.Text; set => WrappedRequest.Text = value; }
        public override bool HoldCompletion { get => WrappedRequest.HoldCompletion; set => WrappedRequest.HoldCompletion = value; }
        public override float Progress => WrappedRequest.Progress;
        public override float UploadProgress => WrappedRequest.UploadProgress;

        public override bool HasSent() => WrappedRequest.HasSent();

        /// <summary>
        /// The null test covers a request whose constructor checks failed, where WrappedRequest was
        /// never set.
        /// </summary>
        public override string? ToString() => WrappedRequest?.ToString();

        public override Task<WebResult> Send()
        {
            if (disposed || webClient == null) return Task.FromResult(ErrorResult("QueuedRequest is disposed"));
            // The task is already complete here, so a failed request takes no second place in the
            // queue.
            if (failed) return sendTaskSrc!.Task;
            // A refusal leaves sendTaskSrc pending, so the same request can be sent again later:
            // with 256 items waiting this call gets the error, and a later call that finds room
            // gets the shared task. A disposed client answers true after failing the item, so that
            // error arrives through the shared task instead.
            if (!webClient.ScheduleRequest(new RequestQueueItem(this))) return Task.FromResult(ErrorResult("QueuedRequest is overflown"));
            return sendTaskSrc!.Task;
        }

        /// <summary>Ends the pending send with an error, unless the wrapped request has already gone out.</summary>
        public void Fail(string message)
        {
            // Once the wrapped request is out, its own result completes the task, and a late
            // failure must not get in ahead of it.
            if (disposed || webClient == null || WrappedRequest.HasSent()) return;
            // The flag goes up before the task completes, because continuations can run inside
            // TrySetResult and may look at this request again.
            failed = true;
            sendTaskSrc!.TrySetResult(ErrorResult(message));
        }

        /// <summary>The same outcome, naming this request instead of the wrapped one.</summary>
        public WebResult? WrapResult(WebResult? result)
        {
            if (result == null) return null;
            if (result.IsSuccessful) return new WebResult(this, result.Response);
            // Each link here may be null: without error info, or without a typed error inside it,
            // the type becomes UnknownError, while the response and the retry flag are carried
            // over as they are.
            ErrorInfo<WebErrorInfo<WebError>>? info = result.ErrorInfo;
            return new WebResult(this, result.Response, result.IsRetryable, info?.Error?.ErrorType ?? WebError.UnknownError,
                info?.Message, info?.InnerError, info?.Exception);
        }

        protected override void Dispose(bool disposing)
        {
            if (disposed) return;
            disposed = true;
            if (!disposing || webClient == null) return;
            // The handlers come off before the wrapped request is disposed, so nothing it raises
            // during its disposal is forwarded.
            WrappedRequest.OnRequestStarted -= OnWrappedRequestStarted;
            WrappedRequest.OnSuccess -= OnWrappedSuccess;
            WrappedRequest.OnError -= OnWrappedError;
            WrappedRequest.Dispose();
        }

        /// <summary>
        /// Errors made by the queue carry no response and are marked retryable.
        /// </summary>
        private WebResult ErrorResult(string message) => new(this, null, true, WebError.UnknownError, message, null, null);

        private void OnWrappedRequestStarted(object? sender, WebRequestEventArgs e) => Forward(onRequestStarted, e);

        private void OnWrappedSuccess(object? sender, WebRequestEventArgs e) => Forward(onSuccess, e);

        private void OnWrappedError(object? sender, WebRequestEventArgs e) => Forward(onError, e);

        private void Forward(EventHandler<WebRequestEventArgs>? handlers, WebRequestEventArgs e)
        {
            if (handlers == null) return;
            // A null result stays null through WrapResult, so an event without an outcome is
            // forwarded too.
            handlers(this, new WebRequestEventArgs(ResultHelper.DropErrors(WrapResult(e.Result)), this));
        }
    }
}
