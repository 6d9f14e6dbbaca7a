using Welkor.Core.Net;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;

namespace Brisle.Tests.Kit.Services.Common;

/// <summary>A service's error enumeration, as the services declare theirs: negative codes.</summary>
public enum SampleError
{
    Unknown = -1,
    Internal = -2,
    Three = -3,
    Prefix = -11,
    Whole = -12,
    NotFound = -104,
}

/// <summary>Service results as the client hands them on, built without a network.</summary>
internal static class ServiceResults
{
    public static readonly KeyValueList<string, SampleError> Table = new()
    {
        { "pbr.auth", SampleError.Prefix },
        { "pbr.auth.Expired", SampleError.Whole },
        { "NotFound", SampleError.NotFound },
    };

    public static ServiceClientResult<T> Ok<T>(T value, string text = "{}") =>
        new(value, null, new BasicWebResponse(200, text, null, Headers(null, null)));

    /// <summary>A failed call with an answer of <paramref name="status"/>, optionally with the maker's error headers.</summary>
    public static ServiceClientResult<T> Failed<T>(int status, string? category, string? message, WebError web = WebError.Status,
        string? text = null, bool retryable = false)
    {
        var response = new BasicWebResponse(status, text, null, Headers(category, message));
        var inner = new ErrorInfo<WebErrorInfo<WebError>>(new WebErrorInfo<WebError>(web, null, response), "engine text", null, null);
        return new ServiceClientResult<T>(TransportError.InternalError, null, response, "Web request error.", inner, null, retryable);
    }

    /// <summary>A call that got no answer, like one that timed out.</summary>
    public static ServiceClientResult<T> Unanswered<T>() => new(TransportError.Timeout, null, null, null, null, null, false);

    public static Dictionary<string, string> Headers(string? category, string? message)
    {
        var headers = new Dictionary<string, string>();
        if (category != null) headers["ERROR-CATEGORY"] = category;
        if (message != null) headers["ERROR-MESSAGE"] = message;
        return headers;
    }
}
