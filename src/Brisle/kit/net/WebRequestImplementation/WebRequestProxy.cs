/*
 * Forwards to a platform WebAttempt, which InitializeWebRequestProxy must create first. Until then
 * reads give zero, false or null, and setters and headers are dropped. Send notes the time, from
 * which IsTimedOut judges the timeout independently of the attempt's own timer.
 */
using Brisle.Platform.Engine;
using Brisle.Platform.Web;

namespace Welkor.Core.Net.WebRequestImplementation;

/// <summary>
/// The proxy over one platform web attempt. Its own timeout is read on the host's wall clock, so a manual
/// clock drives it in tests just as the platform's timer drives the attempt's.
/// </summary>
public class WebRequestProxy : IWebRequestProxy
{
    private readonly IClock clock;
    private WebAttempt? engineWebRequest;
    private bool isSent;
    private DateTime sendDateTime;

    public WebRequestProxy() : this(Host.Current.Clock)
    {
    }

    public WebRequestProxy(IClock clock) => this.clock = clock;

    public static WebRequestProxy CreateProxy() => new();

    /// <summary>
    /// The attempt takes its time from the host even when the constructor was given another clock,
    /// so a test with its own clock has two time sources to keep in step.
    /// </summary>
    public void InitializeWebRequestProxy(string url, string method) => engineWebRequest = new WebAttempt(url, method, Host.Current.TimeProvider);

    public WebDownload? downloadHandler
    {
        get => engineWebRequest?.Download;
        set { if (engineWebRequest != null) engineWebRequest.Download = value; }
    }

    public WebUpload? uploadHandler
    {
        get => engineWebRequest?.Upload;
        set { if (engineWebRequest != null) engineWebRequest.Upload = value; }
    }

    public float uploadProgress => engineWebRequest?.UploadProgress ?? 0f;
    public float downloadProgress => engineWebRequest?.DownloadProgress ?? 0f;
    public long responseCode => engineWebRequest?.ResponseCode ?? 0;
    public string? error => engineWebRequest?.Error;
    public bool isDone => engineWebRequest?.IsDone ?? false;

    public int timeout
    {
        get => engineWebRequest?.TimeoutSeconds ?? 0;
        set { if (engineWebRequest != null) engineWebRequest.TimeoutSeconds = value; }
    }

    /// <summary>
    /// Needs a sent request and a timeout of at least 1, so 0 turns it off. The comparison is
    /// strict: with a timeout of 18, exactly 18 seconds is still in time and 18.1 is not.
    /// </summary>
    public bool IsTimedOut => isSent && timeout >= 1 && (clock.UtcNow - sendDateTime).TotalSeconds > timeout;

    public Dictionary<string, string>? GetResponseHeaders() => engineWebRequest?.ResponseHeaders;

    public void Send()
    {
        isSent = true;
        sendDateTime = clock.UtcNow;
        engineWebRequest?.Start();
    }

    public void SetRequestHeader(string name, string value) => engineWebRequest?.SetHeader(name, value);

    public void Dispose()
    {
        engineWebRequest?.Dispose();
        GC.SuppressFinalize(this);
    }
}
