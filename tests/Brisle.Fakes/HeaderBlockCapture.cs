using System.Buffers;
using System.Globalization;
using System.Text;

namespace Brisle.Fakes;

/// <summary>
/// Sees the raw bytes a connection receives and cuts them into request header blocks, in arrival order, so
/// the fake can record headers in the order and case they were sent (the server's own header collection
/// loses both). Bodies are skipped by their Content-Length; after a chunked body it stops, and the requests
/// that follow fall back to the server's collection.
/// </summary>
internal sealed class HeaderBlockCapture
{
    /// <summary>Request bytes kept per connection; far above any header block the kit sends.</summary>
    public const int MaxCapturedBytes = 1 << 20;

    private static readonly byte[] BlockEnd = "\r\n\r\n"u8.ToArray();

    private readonly object gate = new();
    private readonly List<byte> data = new();
    private readonly Queue<List<KeyValuePair<string, string>>> blocks = new();
    private long seenUpTo;
    private int blockStart;
    private bool stopped;

    /// <summary>Takes the bytes of a read that starts at <paramref name="start"/> bytes into the connection.</summary>
    public void Feed(ReadOnlySequence<byte> buffer, long start)
    {
        lock (gate)
        {
            if (stopped) return;
            long end = start + buffer.Length;
            if (end <= seenUpTo) return;
            ReadOnlySequence<byte> fresh = buffer.Slice(seenUpTo - start);
            seenUpTo = end;
            if (data.Count + fresh.Length > MaxCapturedBytes)
            {
                stopped = true;
                return;
            }
            foreach (ReadOnlyMemory<byte> segment in fresh) data.AddRange(segment.Span.ToArray());
            Scan();
        }
    }

    /// <summary>The next request's headers as they arrived, or null when they were not captured.</summary>
    public List<KeyValuePair<string, string>>? Next()
    {
        lock (gate) return blocks.Count > 0 ? blocks.Dequeue() : null;
    }

    private void Scan()
    {
        while (blockStart < data.Count)
        {
            int end = IndexOfBlockEnd(blockStart);
            if (end < 0) return;
            string text = Encoding.Latin1.GetString(data.GetRange(blockStart, end - blockStart).ToArray());
            List<KeyValuePair<string, string>> headers = Parse(text, out long length, out bool chunked);
            blocks.Enqueue(headers);
            if (chunked)
            {
                stopped = true;
                return;
            }
            blockStart = (int)Math.Min(int.MaxValue, end + BlockEnd.Length + length);
        }
    }

    private int IndexOfBlockEnd(int from)
    {
        for (int i = from; i + BlockEnd.Length <= data.Count; i++)
        {
            if (data[i] == '\r' && data[i + 1] == '\n' && data[i + 2] == '\r' && data[i + 3] == '\n') return i;
        }
        return -1;
    }

    private static List<KeyValuePair<string, string>> Parse(string block, out long contentLength, out bool chunked)
    {
        contentLength = 0;
        chunked = false;
        var headers = new List<KeyValuePair<string, string>>();
        string[] lines = block.Split("\r\n");
        // The first line is the request line.
        for (int i = 1; i < lines.Length; i++)
        {
            int colon = lines[i].IndexOf(':');
            if (colon <= 0) continue;
            string name = lines[i][..colon];
            string value = lines[i][(colon + 1)..].Trim();
            headers.Add(new KeyValuePair<string, string>(name, value));
            if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
                long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out contentLength);
            if (name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase)) chunked = true;
        }
        return headers;
    }
}
