/*
 * Exposes a received response; text, bytes, headers and look-ups may be null.
 */
namespace Welkor.Core.Net;

public interface IWebResponse
{
    string? Text { get; }
    byte[]? Bytes { get; }
    int Status { get; }
    Dictionary<string, string>? Headers { get; }
    string? GetHeader(string headerName);
}
