/*
 * Holds one received response and derives two things on demand: the bytes from the text, and a
 * lower-cased copy of the headers for GetHeader. Both are kept after first use, so a header added
 * to Headers after the first look-up is not found by GetHeader.
 */
using System.Text;

namespace Welkor.Core.Net;

/// <summary>A response as received; header look-ups ignore case.</summary>
public class BasicWebResponse : IWebResponse
{
    private byte[]? bytes;
    // Made on the first look-up: most responses are never asked for a header.
    private Dictionary<string, string>? lcHeaders;

    public BasicWebResponse(int status, string? text, byte[]? bytes, Dictionary<string, string>? headers)
    {
        Status = status;
        Text = text;
        this.bytes = bytes;
        Headers = headers;
    }

    public string? Text { get; }
    public int Status { get; }
    public Dictionary<string, string>? Headers { get; }

    /// <summary>
    /// Bytes given to the constructor win; only without them is the text encoded as UTF-8, and with
    /// neither the result stays null.
    /// </summary>
    public byte[]? Bytes => bytes ??= Text == null ? null : Encoding.UTF8.GetBytes(Text);

    /// <summary>
    /// A null name and a missing header both give null.
    /// </summary>
    public string? GetHeader(string headerName) =>
        headerName != null && LowerCaseHeaders().TryGetValue(headerName.ToLowerInvariant(), out string? value) ? value : null;

    private Dictionary<string, string> LowerCaseHeaders()
    {
        if (lcHeaders != null) return lcHeaders;
        var lower = new Dictionary<string, string>();
        // A later duplicate after lower-casing overwrites an earlier one.
        if (Headers != null)
            foreach (KeyValuePair<string, string> h in Headers) lower[h.Key.ToLowerInvariant()] = h.Value;
        return lcHeaders = lower;
    }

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
