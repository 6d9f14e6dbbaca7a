using Welkor.Core.JsonUtil;
using Welkor.Core.Util;

namespace Welkor.Wdk.Services.Common;

/// <summary>
/// The maker's response envelope: {"success", "http_code", "status_code", "data", "error_data"} in any order.
/// An envelope whose "http_code" is not 2xx, or that has none, is read from its "error_data".
/// </summary>
public class WelkorServiceResponse<TSuccess, TError>
{
    private const int FirstSuccessCode = 200;
    private const int FirstNonSuccessCode = 300;

    public WelkorServiceResponse(int httpCode, int statusCode, Either<TSuccess, TError> result)
    {
        HttpCode = httpCode;
        StatusCode = statusCode;
        Result = result;
    }

    public int HttpCode { get; }
    public int StatusCode { get; }
    public Either<TSuccess, TError> Result { get; }

    /// <summary>
    /// None unless the text starts with an object. The parsers get a reader at their member's value, or none
    /// when the member is absent; those readers are copies, usable after the rest of the envelope was read.
    /// </summary>
    public static WelkorServiceResponse<TSuccess, TError>? Parse(JsonReader reader, Func<JsonReader?, TSuccess> parseData,
        Func<JsonReader?, TError> parseErrorData)
    {
        if (reader.Peek() != JsonToken.ObjectBegin) return null;
        reader.ReadObjectStart();
        int httpCode = 0;
        int statusCode = 0;
        JsonReader? data = null;
        JsonReader? errorData = null;
        while (reader.ReadKey() is JsonString key)
        {
            if (key.Equals("http_code")) httpCode = ReadCode(reader) ?? httpCode;
            else if (key.Equals("status_code")) statusCode = ReadCode(reader) ?? statusCode;
            else if (key.Equals("data")) data = At(reader);
            else if (key.Equals("error_data")) errorData = At(reader);
            else reader.IgnoreObject();
        }
        Either<TSuccess, TError> result = httpCode < FirstSuccessCode || httpCode >= FirstNonSuccessCode
            ? Either<TSuccess, TError>.Right(parseErrorData(errorData))
            : Either<TSuccess, TError>.Left(parseData(data));
        return new WelkorServiceResponse<TSuccess, TError>(httpCode, statusCode, result);
    }

    /// <summary>A reader left at the value, which the envelope's reader then skips.</summary>
    private static JsonReader At(JsonReader reader)
    {
        var at = new JsonReader(reader);
        reader.IgnoreObject();
        return at;
    }

    /// <summary>The member's value when it is an integer; anything else is skipped.</summary>
    private static int? ReadCode(JsonReader reader)
    {
        if (reader.Peek() != JsonToken.Number)
        {
            reader.IgnoreObject();
            return null;
        }
        double number = reader.ReadDouble()!.Value;
        return number == Math.Floor(number) && number >= int.MinValue && number <= int.MaxValue ? (int)number : null;
    }
}
