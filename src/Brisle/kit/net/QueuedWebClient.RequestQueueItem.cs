namespace Welkor.Core.Net;

public partial class QueuedWebClient
{
    /// <summary>One place in the queue: a request to send, or a function to call when its turn comes.</summary>
    public class RequestQueueItem
    {
        private readonly DelayedWebRequest? requestFunc;
        private readonly bool delayedRequest;
        private QueuedRequest? request;

        public RequestQueueItem(QueuedRequest request)
        {
            this.request = request;
        }

        public RequestQueueItem(DelayedWebRequest requestFunc)
        {
            this.requestFunc = requestFunc;
            delayedRequest = true;
        }

        /// <summary>Runs a function item and answers null; a request item answers its request.</summary>
        public QueuedRequest? GetRequestOrRun()
        {
            if (!delayedRequest) return request;
            requestFunc!(false);
            return null;
        }

        public void FailRequest(string message)
        {
            if (delayedRequest) requestFunc!(true);
            else request?.Fail(message);
            request?.Dispose();
            request = null;
        }
    }
}
