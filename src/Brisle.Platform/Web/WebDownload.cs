using System.Text;

namespace Brisle.Platform.Web;

/// <summary>Keeps the whole response body in memory; filled before its attempt reports done.</summary>
public sealed class WebDownload
{
    private byte[]? data;
    private string? text;

    public byte[]? Data => data;

    /// <summary>The body read as UTF-8, made once on first read.</summary>
    public string? Text => text ??= data == null ? null : Encoding.UTF8.GetString(data);

    internal void Fill(byte[] body) => data = body;
}
