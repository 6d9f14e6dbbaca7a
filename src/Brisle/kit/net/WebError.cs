/*
 * Names the outcomes of a request; None is 1 and the failures are negative, so default(WebError),
 * 0, matches no member.
 */
namespace Welkor.Core.Net;

/// <summary>How a finished request is classified.</summary>
public enum WebError
{
    None = 1,
    UnknownError = -1,
    NoInternet = -2,
    NoDns = -3,
    Timeout = -4,
    ConnectionLost = -5,
    Status = -6,
    ProgressTimeout = -7,
    BadRequest = -8,
    SslError = -9,
    NetworkingError = -10,
    Canceled = -11,
}
