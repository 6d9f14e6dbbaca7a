using Welkor.Core.Net;

namespace Brisle.Tests.Kit.Services.Common;

/// <summary>A web client whose requests end as the given task does: faults and cancellations the real one never gives.</summary>
internal sealed class StubWebClient : WebClientBase
{
    private readonly Func<Task<WebResult>>? send;

    /// <param name="send">The outcome of each request; none makes the client create no request at all.</param>
    public StubWebClient(Func<Task<WebResult>>? send) => this.send = send;

    public override WebRequestBase? CreateRequest(WebMethod method, string url, byte[]? payload) =>
        send == null ? null : new StubRequest(send) { Method = method, Url = url, Bytes = payload };

    private sealed class StubRequest : WebRequestBase
    {
        private readonly Func<Task<WebResult>> send;

        public StubRequest(Func<Task<WebResult>> send) => this.send = send;

        public override string? Url { get; set; }
        public override WebMethod Method { get; set; }
        public override byte[]? Bytes { get; set; }
        public override Task<WebResult> Send() => send();
    }
}
