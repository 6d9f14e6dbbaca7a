/*
 * Runs one web attempt and reports whether it finished. The constructor readies the proxy; Run
 * starts DoRun as a frame routine, which sends and then polls ShouldEnd, and EndRun completes the
 * task with true when the engine is done, or false after a timeout, a stall or disposal. The
 * caller reads the error, status and body before calling Dispose, as the engine's values are gone
 * afterwards. FakeResponse can supply the answers and end the attempt instead.
 */
using System.Collections;
using System.Text;
using Brisle.Platform.Engine;
using Brisle.Platform.Web;
using Welkor.Core.Tasks;

namespace Welkor.Core.Net.WebRequestImplementation;

/// <summary>
/// One attempt of a <see cref="WebRequest"/>: prepares the engine request, then polls it once per frame at
/// the end of the frame until it is done, times out or makes no progress for too long.
/// </summary>
public class WebRequestWrapper : IDisposable
{
    public string Url;
    public bool HoldCompletion;
    /// <summary>Seconds without progress that end the attempt; 0 is off.</summary>
    public float ProgressTimeout;
    /// <summary>
    /// Replaces the measured progress when set; left constant, it counts as no progress.
    /// </summary>
    public float? FakeProgress;
    /// <summary>
    /// Null until Run, which is how FakeResponse tells whether an attempt has started.
    /// </summary>
    private TaskCompletionSource<bool>? taskSource;
    private readonly IWebRequestProxy engineWebRequests;
    private string? fakeText;
    private string? fakeError;
    private Dictionary<string, string>? fakeResponseHeaders;
    private float lastProgressChangeTime;
    private float lastProgress;
    private bool disposed;
    private bool faked;
    private readonly IClock clock;

    public WebRequestWrapper(string url, WebMethod method, Dictionary<string, string> headers, byte[]? bytesToUpload,
        Func<IWebRequestProxy>? createWebRequestProxy)
    {
        clock = Host.Current.Clock;
        // Opens the progress window now, so an attempt that never moves is timed from its
        // creation.
        lastProgressChangeTime = RealTime;
        engineWebRequests = createWebRequestProxy?.Invoke() ?? WebRequestProxy.CreateProxy();
        Url = url;
        engineWebRequests.InitializeWebRequestProxy(url, WireName(method));
        // An empty array counts as no body and gets no upload handler.
        if (bytesToUpload is { Length: > 0 }) engineWebRequests.uploadHandler = new WebUpload(bytesToUpload);
        engineWebRequests.downloadHandler = new WebDownload();
        foreach (KeyValuePair<string, string> header in headers) engineWebRequests.SetRequestHeader(header.Key, header.Value);
    }

    public int RequestTimeout
    {
        get => disposed ? 0 : engineWebRequests.timeout;
        set { if (!disposed) engineWebRequests.timeout = value; }
    }

    /// <summary>
    /// A faked error wins even after disposal; the engine's own reads null from then on.
    /// </summary>
    public string? Error => fakeError ?? (disposed ? null : engineWebRequests.error);
    public long ResponseCode => disposed ? 0 : engineWebRequests.responseCode;
    public Dictionary<string, string>? ResponseHeaders => fakeResponseHeaders ?? (disposed ? null : engineWebRequests.GetResponseHeaders());
    public string? DownloadedText => fakeText ?? (disposed ? null : engineWebRequests.downloadHandler?.Text);

    public byte[]? DownloadedBytes =>
        fakeText != null ? Encoding.UTF8.GetBytes(fakeText) : disposed ? null : engineWebRequests.downloadHandler?.Data;

    public float DownloadProgress => disposed ? 0f : engineWebRequests.downloadProgress;
    public float UploadProgress => disposed ? 0f : engineWebRequests.uploadProgress;

    private float RealTime => (float)clock.RealSeconds;

    internal static string WireName(WebMethod method) => method switch
    {
        WebMethod.Get => "GET",
        WebMethod.Post => "POST",
        WebMethod.Put => "PUT",
        WebMethod.Delete => "DELETE",
        _ => method.ToString().ToUpperInvariant(),
    };

    /// <summary>True once the engine request finished and nothing holds its completion back.</summary>
    private bool IsFinished => !disposed && engineWebRequests.isDone && !HoldCompletion;

    public Task<bool> Run()
    {
        if (disposed) return Task.FromResult(false);
        var source = new TaskCompletionSource<bool>();
        taskSource = source;
        // Forwards a fault or cancellation, else completes with whether the engine request finished; inline,
        // as the kit's continuations run, and without a closure per attempt.
        TaskUtil.RunFrameRoutine(DoRun()).ContinueWith(static (routine, state) => ((WebRequestWrapper)state!).EndRun(routine), this,
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return source.Task;
    }

    private void EndRun(Task routine)
    {
        TaskCompletionSource<bool> source = taskSource!;
        // After FakeResponse the source is already complete, so the Try calls leave its true in
        // place.
        if (routine.IsFaulted) source.TrySetException(routine.Exception!.InnerExceptions[0]);
        else if (routine.IsCanceled) source.TrySetCanceled();
        else source.TrySetResult(IsFinished);
    }

    /// <summary>
    /// Adds both directions, so that movement in either one keeps the attempt alive.
    /// </summary>
    public float GetProgress() => FakeProgress ?? (DownloadProgress + UploadProgress);

    public bool IsWebRequestTimedOut() => !disposed && engineWebRequests.IsTimedOut;

    /// <summary>
    /// With a limit of 10, the attempt ends once more than 10 seconds have passed since progress
    /// last changed.
    /// </summary>
    public bool IsWebRequestProgressTimedOut() => ProgressTimeout != 0f && RealTime - lastProgressChangeTime > ProgressTimeout;

    /// <summary>A test aid: answers in place of the engine and ends a running attempt as finished.</summary>
    public void FakeResponse(string? error, Dictionary<string, string>? responseHeaders, string? text)
    {
        if (disposed) return;
        fakeError = error;
        fakeResponseHeaders = responseHeaders;
        fakeText = text;
        // Before Run the answers are only stored and the engine is still used. During an attempt
        // the task completes at once, and faked stops DoRun at its next check.
        if (taskSource == null) return;
        faked = true;
        taskSource.TrySetResult(true);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        engineWebRequests.Dispose();
        GC.SuppressFinalize(this);
    }

    private IEnumerator DoRun()
    {
        engineWebRequests.Send();
        while (!ShouldEnd())
        {
            yield return Wait.EndOfFrame;
            // The state may have changed during the wait. A disposed wrapper reads as neither
            // finished nor timed out, so without this exit the loop could run on.
            if (disposed || faked) yield break;
            float progress = GetProgress();
            // Any difference counts, a decrease too, and restarts the window.
            if (progress != lastProgress)
            {
                lastProgress = progress;
                lastProgressChangeTime = RealTime;
            }
        }
    }

    /// <summary>
    /// HoldCompletion holds back only IsFinished, so a held attempt can still end by either
    /// timeout.
    /// </summary>
    private bool ShouldEnd() => faked || IsWebRequestTimedOut() || IsWebRequestProgressTimedOut() || IsFinished;
}
