namespace Brisle.Platform.Web;

/// <summary>A request body sent as the given bytes.</summary>
public sealed class WebUpload
{
    public WebUpload(byte[] data) => Data = data ?? throw new ArgumentNullException(nameof(data));

    public byte[] Data { get; }
}
