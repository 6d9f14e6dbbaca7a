using Brisle.Platform.Web;
using Welkor.Core.Net;

namespace Brisle.Tests.Kit.Services.Common;

/// <summary>
/// The platform's engine request with a record of what the kit set on it, in the kit's order (the HTTP
/// stack moves content headers behind the others on the wire).
/// </summary>
internal sealed class RecordingProxy : IWebRequestProxy
{
    private readonly IWebRequestProxy inner;

    public RecordingProxy(IWebRequestProxy inner) => this.inner = inner;

    public string? Url { get; private set; }
    public List<KeyValuePair<string, string>> SetHeaders { get; } = new();

    public void InitializeWebRequestProxy(string url, string method)
    {
        Url = url;
        inner.InitializeWebRequestProxy(url, method);
    }

    public WebDownload? downloadHandler { get => inner.downloadHandler; set => inner.downloadHandler = value; }
    public WebUpload? uploadHandler { get => inner.uploadHandler; set => inner.uploadHandler = value; }
    public float uploadProgress => inner.uploadProgress;
    public float downloadProgress => inner.downloadProgress;
    public long responseCode => inner.responseCode;
    public string? error => inner.error;
    public bool isDone => inner.isDone;
    public int timeout { get => inner.timeout; set => inner.timeout = value; }
    public bool IsTimedOut => inner.IsTimedOut;
    public Dictionary<string, string>? GetResponseHeaders() => inner.GetResponseHeaders();
    public void Send() => inner.Send();

    public void SetRequestHeader(string name, string value)
    {
        SetHeaders.Add(new(name, value));
        inner.SetRequestHeader(name, value);
    }

    public void Dispose() => inner.Dispose();
}
