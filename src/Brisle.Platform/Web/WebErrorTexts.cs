using System.Net.Sockets;
using System.Security.Authentication;

namespace Brisle.Platform.Web;

/// <summary>
/// The error texts a web attempt reports. The kit classifies failures by these exact texts (retries and the
/// online status depend on them), so each failure the client meets is mapped onto one of them.
/// </summary>
public static class WebErrorTexts
{
    public const string Unreachable = "Network is unreachable";
    // A refused connection counts as "offline and worth retrying": a down server must not make callers drop work.
    public const string Refused = "-1004, Could not connect to the server.";
    public const string ConnectionLost = "The network connection was lost.";
    public const string Tls = "-1200, An SSL error has occurred and a secure connection to the server cannot be made.";
    public const string TimedOut = "timeout exceeded";
    public const string UnsupportedUrl = "-1002, unsupported URL";
    public const string UnknownPrefix = "Unknown network error: ";

    public static string ForStatus(int code, string? reason) => $"HTTP/1.1 {code} {reason}";

    public static string UnresolvedHost(string host) => "Could not resolve host: " + host;

    /// <summary>The text for a failure of the attempt to <paramref name="url"/>.</summary>
    public static string ForException(Exception error, Uri url)
    {
        for (Exception? e = error; e != null; e = e.InnerException)
        {
            switch (e)
            {
                case AuthenticationException:
                    return Tls;
                case SocketException s:
                    return ForSocket(s.SocketErrorCode, url) ?? UnknownPrefix + error.Message;
                case HttpRequestException h when ForHttpError(h.HttpRequestError, url) is { } text:
                    return text;
                case HttpIOException io when io.HttpRequestError == HttpRequestError.ResponseEnded:
                    return ConnectionLost;
                case IOException when e.InnerException == null:
                    return ConnectionLost;
            }
        }
        return UnknownPrefix + error.Message;
    }

    private static string? ForHttpError(HttpRequestError error, Uri url) => error switch
    {
        HttpRequestError.NameResolutionError => UnresolvedHost(url.Host),
        HttpRequestError.SecureConnectionError => Tls,
        HttpRequestError.ResponseEnded => ConnectionLost,
        _ => null,
    };

    private static string? ForSocket(SocketError code, Uri url) => code switch
    {
        SocketError.ConnectionRefused => Refused,
        SocketError.NetworkUnreachable or SocketError.HostUnreachable or SocketError.NetworkDown => Unreachable,
        SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain => UnresolvedHost(url.Host),
        SocketError.ConnectionReset or SocketError.ConnectionAborted or SocketError.Shutdown
            or SocketError.NotConnected or SocketError.OperationAborted => ConnectionLost,
        SocketError.TimedOut => TimedOut,
        _ => null,
    };

    internal static bool IsHttpScheme(Uri url) => url.Scheme == Uri.UriSchemeHttp || url.Scheme == Uri.UriSchemeHttps;
}
