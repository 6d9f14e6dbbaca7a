/*
 * Stands in for the engine's web request, so tests decide what an attempt reports and when it
 * ends. Send stamps the time and fills the download handler; from then on the code, error and
 * headers stay hidden until isDone turns true, either at once through Outcome.Done or later when a
 * test sets Finished. Time comes from the supplied clock, so timeouts follow the test's steps.
 */
using Brisle.Platform.Web;
using Welkor.Core.Net;

namespace Brisle.Tests.kit.net;

/// <summary>What one scripted attempt reports once sent.</summary>
public sealed record Outcome(long Code = 200, string? Error = null, Dictionary<string, string>? Headers = null, string? Text = "", bool Done = true)
{
    /// <summary>
    /// Stays open until a test sets Finished, and then reports code 0 with no error and an empty
    /// body.
    /// </summary>
    public static Outcome Never => new(0, Done: false);
    /// <summary>
    /// The null text keeps Send from filling the download handler at all, unlike an empty text,
    /// which fills it with zero bytes.
    /// </summary>
    public static Outcome Failed(string error) => new(0, error, Text: null);
}

/// <summary>An engine request that answers from a script, recording what the kit set on it.</summary>
internal sealed class ScriptedProxy : IWebRequestProxy
{
    private readonly Outcome outcome;
    private readonly Func<DateTime> now;
    private DateTime sentAt;

    public ScriptedProxy(Outcome outcome, Func<DateTime> now)
    {
        this.outcome = outcome;
        this.now = now;
    }

    public string? Url { get; private set; }
    public string? Method { get; private set; }
    public List<KeyValuePair<string, string>> SetHeaders { get; } = new();
    public bool Sent { get; private set; }
    public bool Disposed { get; private set; }
    public bool Finished { get; set; }
    public Action? OnSend { get; init; }

    public void InitializeWebRequestProxy(string url, string method)
    {
        Url = url;
        Method = method;
    }

    public WebDownload? downloadHandler { get; set; }
    public WebUpload? uploadHandler { get; set; }
    public float uploadProgress { get; set; }
    public float downloadProgress { get; set; }
    public long responseCode => isDone ? outcome.Code : 0;
    public string? error => isDone ? outcome.Error : null;
    public bool isDone => Sent && (outcome.Done || Finished);
    public int timeout { get; set; }
    /// <summary>
    /// A timeout below 1 means no limit. The comparison is strict: with a timeout of 3, exactly 3.0
    /// s after sending is still in time.
    /// </summary>
    public bool IsTimedOut => Sent && timeout >= 1 && (now() - sentAt).TotalSeconds > timeout;

    public Dictionary<string, string>? GetResponseHeaders() => isDone ? outcome.Headers : null;

    public void Send()
    {
        // Runs before Sent is set, so a callback that throws leaves the attempt unsent and passes
        // its exception to the caller.
        OnSend?.Invoke();
        Sent = true;
        sentAt = now();
        if (outcome.Text != null) downloadHandler?.Fill(System.Text.Encoding.UTF8.GetBytes(outcome.Text));
    }

    public void SetRequestHeader(string name, string value) => SetHeaders.Add(new(name, value));

    public void Dispose() => Disposed = true;
}
