namespace Welkor.Core.Net;

/// <summary>An HTTP method; on the wire its name in upper case.</summary>
public enum WebMethod
{
    Get = 0,
    Post = 1,
    Put = 2,
    Delete = 3,
}
