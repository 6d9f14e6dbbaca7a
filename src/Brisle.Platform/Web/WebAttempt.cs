using System.Buffers;
using System.Net.Http.Headers;

namespace Brisle.Platform.Web;

/// <summary>
/// One HTTP attempt: built with a URL and a method, given headers, an optional body and a whole-second
/// timeout, started once, then polled by the main thread each frame. The work runs on pool threads; every
/// field is written before <see cref="IsDone"/> turns true, so a reader that saw it done reads the outcome
/// whole. Disposing aborts the attempt; nothing disposes a finished one, so the response is released as soon
/// as its body is read.
/// </summary>
public sealed class WebAttempt : IDisposable
{
    public const int ReadChunkBytes = 16 * 1024;
    /// <summary>Bytes over which download progress without a known length climbs half way.</summary>
    public const int UnknownLengthHalfwayBytes = 64 * 1024;
    /// <summary>Bodies up to this length, when announced, are read into one array of that size.</summary>
    public const int ExactReadLimitBytes = 256 * 1024 * 1024;

    private readonly string url;
    private readonly string method;
    private readonly List<KeyValuePair<string, string>> headers = new();
    private readonly TimeProvider timers;
    private CancellationTokenSource? cancel;
    private volatile bool started;
    private volatile bool disposed;
    private volatile bool done;
    private float uploadProgress;
    private float downloadProgress;
    private long responseCode;
    private string? error;
    private Dictionary<string, string>? responseHeaders;

    /// <param name="timers">The clock of the timeout (the host's, so a manual clock drives it); the system's by default.</param>
    public WebAttempt(string url, string method, TimeProvider? timers = null)
    {
        this.url = url ?? throw new ArgumentNullException(nameof(url));
        this.method = method ?? throw new ArgumentNullException(nameof(method));
        this.timers = timers ?? TimeProvider.System;
    }

    public string Url => url;
    public string Method => method;
    public WebUpload? Upload { get; set; }
    public WebDownload? Download { get; set; }

    /// <summary>Whole seconds the attempt may take once started; 0 is no limit.</summary>
    public int TimeoutSeconds { get; set; }

    public bool IsDone => done;
    public float UploadProgress => Volatile.Read(ref uploadProgress);
    public float DownloadProgress => Volatile.Read(ref downloadProgress);
    /// <summary>The HTTP status, 0 while there is no response.</summary>
    public long ResponseCode => Volatile.Read(ref responseCode);
    public string? Error => Volatile.Read(ref error);
    public Dictionary<string, string>? ResponseHeaders => Volatile.Read(ref responseHeaders);
    public string? Text => done ? Download?.Text : null;
    public byte[]? Bytes => done ? Download?.Data : null;

    /// <summary>Adds a header as given, unvalidated; headers go out in the order they were set.</summary>
    public void SetHeader(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        headers.Add(new KeyValuePair<string, string>(name, value ?? string.Empty));
    }

    public void Start()
    {
        if (started || disposed) return;
        started = true;
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || !WebErrorTexts.IsHttpScheme(uri))
        {
            Finish(0, WebErrorTexts.UnsupportedUrl, null, null);
            return;
        }
        cancel = TimeoutSeconds > 0
            ? new CancellationTokenSource(TimeSpan.FromSeconds(TimeoutSeconds), timers)
            : new CancellationTokenSource();
        _ = RunAsync(uri, cancel);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // A finished attempt has nothing left to abort (and its cancellation source is gone).
        if (done) return;
        try { cancel?.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    private async Task RunAsync(Uri uri, CancellationTokenSource source)
    {
        CancellationToken token = source.Token;
        long code = 0;
        string? text = null;
        Dictionary<string, string>? received = null;
        byte[]? body = null;
        HttpResponseMessage? response = null;
        try
        {
            using HttpRequestMessage request = BuildRequest(uri);
            response = await SharedHttp.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            Volatile.Write(ref uploadProgress, 1f);
            code = (long)response.StatusCode;
            received = ReadHeaders(response);
            if (code >= 400) text = WebErrorTexts.ForStatus((int)code, response.ReasonPhrase);
            body = await ReadBodyAsync(response, token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            text = WebErrorTexts.TimedOut;
        }
        catch (Exception e)
        {
            text = WebErrorTexts.ForException(e, uri);
        }
        finally
        {
            response?.Dispose();
            source.Dispose();
        }
        Finish(code, text, received, body);
    }

    private void Finish(long code, string? text, Dictionary<string, string>? received, byte[]? body)
    {
        Download?.Fill(body ?? Array.Empty<byte>());
        Volatile.Write(ref responseCode, code);
        Volatile.Write(ref error, text);
        Volatile.Write(ref responseHeaders, received);
        if (text == null) Volatile.Write(ref downloadProgress, 1f);
        Volatile.Write(ref uploadProgress, 1f);
        // Last: the poller reads the fields above only after it saw this.
        done = true;
    }

    private HttpRequestMessage BuildRequest(Uri uri)
    {
        var request = new HttpRequestMessage(MethodOf(method), uri);
        byte[]? data = Upload?.Data;
        HttpContent? content = data is { Length: > 0 } ? new UploadContent(data, this) : null;
        foreach (KeyValuePair<string, string> header in headers)
        {
            if (request.Headers.TryAddWithoutValidation(header.Key, header.Value)) continue;
            // Content-Type, Content-Encoding and their kind belong on the body; an empty one carries them when there is none.
            if (string.Equals(header.Key, "Content-Length", StringComparison.OrdinalIgnoreCase)) continue;
            content ??= new ByteArrayContent(Array.Empty<byte>());
            content.Headers.TryAddWithoutValidation(header.Key, header.Value);
        }
        request.Content = content;
        return request;
    }

    private static HttpMethod MethodOf(string name) => name switch
    {
        "GET" => HttpMethod.Get,
        "POST" => HttpMethod.Post,
        "PUT" => HttpMethod.Put,
        "DELETE" => HttpMethod.Delete,
        _ => new HttpMethod(name),
    };

    private static Dictionary<string, string> ReadHeaders(HttpResponseMessage response)
    {
        var all = new Dictionary<string, string>();
        // The unvalidated view joins repeated values with ", " and allocates nothing per header but the value.
        foreach (KeyValuePair<string, HeaderStringValues> h in response.Headers.NonValidated) all[h.Key] = h.Value.ToString();
        foreach (KeyValuePair<string, HeaderStringValues> h in response.Content.Headers.NonValidated) all[h.Key] = h.Value.ToString();
        return all;
    }

    private async Task<byte[]> ReadBodyAsync(HttpResponseMessage response, CancellationToken token)
    {
        long? length = response.Content.Headers.ContentLength;
        using Stream stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        if (length is >= 0 and <= ExactReadLimitBytes) return await ReadSizedAsync(stream, (int)length.Value, token).ConfigureAwait(false);
        var body = new MemoryStream();
        byte[] buffer = ArrayPool<byte>.Shared.Rent(ReadChunkBytes);
        try
        {
            while (true)
            {
                int read = await stream.ReadAsync(buffer.AsMemory(0, ReadChunkBytes), token).ConfigureAwait(false);
                if (read == 0) break;
                body.Write(buffer, 0, read);
                long total = body.Length;
                // Without a length, progress still grows with every chunk, approaching 1 only at the end.
                float progress = length is > 0
                    ? (float)Math.Min(1.0, (double)total / length.Value)
                    : (float)(total / (double)(total + UnknownLengthHalfwayBytes));
                Volatile.Write(ref downloadProgress, progress);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        return body.ToArray();
    }

    // A body of known length is read straight into its array, a chunk at a time.
    private async Task<byte[]> ReadSizedAsync(Stream stream, int length, CancellationToken token)
    {
        var body = new byte[length];
        int total = 0;
        while (total < length)
        {
            int read = await stream.ReadAsync(body.AsMemory(total, Math.Min(ReadChunkBytes, length - total)), token).ConfigureAwait(false);
            if (read == 0) throw new HttpIOException(HttpRequestError.ResponseEnded, "The response ended before its length.");
            total += read;
            Volatile.Write(ref downloadProgress, (float)total / length);
        }
        return body;
    }

    /// <summary>The request body, written in chunks so that upload progress moves.</summary>
    private sealed class UploadContent(byte[] data, WebAttempt owner) : HttpContent
    {
        protected override async Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context, CancellationToken cancellationToken)
        {
            for (int offset = 0; offset < data.Length; offset += ReadChunkBytes)
            {
                int count = Math.Min(ReadChunkBytes, data.Length - offset);
                await stream.WriteAsync(data.AsMemory(offset, count), cancellationToken).ConfigureAwait(false);
                Volatile.Write(ref owner.uploadProgress, (float)(offset + count) / data.Length);
            }
        }

        protected override Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context) =>
            SerializeToStreamAsync(stream, context, CancellationToken.None);

        protected override bool TryComputeLength(out long length)
        {
            length = data.Length;
            return true;
        }
    }
}
