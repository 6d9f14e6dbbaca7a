using System.Text;

namespace Welkor.Core.Net;

/// <summary>A response as received; header look-ups ignore case.</summary>
public class BasicWebResponse : IWebResponse
{
    private byte[]? bytes;
    private readonly Dictionary<string, string> lcHeaders = new();

    public BasicWebResponse(int status, string? text, byte[]? bytes, Dictionary<string, string>? headers)
    {
        Status = status;
        Text = text;
        this.bytes = bytes;
        Headers = headers;
        if (headers == null) return;
        foreach (KeyValuePair<string, string> h in headers) lcHeaders[h.Key.ToLowerInvariant()] = h.Value;
    }

    public string? Text { get; }
    public int Status { get; }
    public Dictionary<string, string>? Headers { get; }

    public byte[]? Bytes => bytes ??= Text == null ? null : Encoding.UTF8.GetBytes(Text);

    public string? GetHeader(string headerName) =>
        headerName != null && lcHeaders.TryGetValue(headerName.ToLowerInvariant(), out string? value) ? value : null;

    public override string ToString()
    {
        var text = new StringBuilder();
        if (Headers != null)
            foreach (KeyValuePair<string, string> h in Headers) text.AppendFormat("response.header: {0} = {1}\n", h.Key, h.Value);
        text.AppendFormat("response.Status = {0}\n", Status);
        text.AppendFormat("response.Text = {0}\n", Text);
        return text.ToString();
    }
}
