namespace Brisle.Platform.Web;

/// <summary>
/// The base address of the maker's services chosen at start (a local fake, say), kept on the host; the
/// service stack uses it in place of the production address when one is registered.
/// </summary>
public sealed class ServiceEndpoint
{
    public ServiceEndpoint(string baseUrl)
    {
        if (!IsValid(baseUrl)) throw new ArgumentException($"'{baseUrl}' is not an absolute http or https URL ending in \"/\".", nameof(baseUrl));
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public static bool IsValid(string? url) =>
        url != null && url.EndsWith('/') && Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host);
}
