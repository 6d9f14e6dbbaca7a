using Brisle.Platform.Web;

namespace Welkor.Core.Net;

/// <summary>One attempt on the engine's web facility, reduced to what the kit uses.</summary>
public interface IWebRequestProxy : IDisposable
{
    void InitializeWebRequestProxy(string url, string method);
    WebDownload? downloadHandler { get; set; }
    WebUpload? uploadHandler { get; set; }
    float uploadProgress { get; }
    float downloadProgress { get; }
    long responseCode { get; }
    string? error { get; }
    bool isDone { get; }
    Dictionary<string, string>? GetResponseHeaders();
    void Send();
    void SetRequestHeader(string name, string value);
    int timeout { get; set; }
    bool IsTimedOut { get; }
}
