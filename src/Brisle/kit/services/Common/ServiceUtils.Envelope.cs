/*
 * Reads service replies that arrive as text or JSON. The synchronous ParseWsr picks the text and
 * hands it to the envelope parser; its task form runs the same code once the call ends. The two
 * collection helpers wrap a parsed list or dictionary read-only.
 */
using System.Collections.ObjectModel;
using Welkor.Core.JsonUtil;
using Welkor.Core.Tasks;

namespace Welkor.Wdk.Services.Common;

public static partial class ServiceUtils
{
    /// <summary>The envelope of the answer's text (an error answer's too); none for a text that is no envelope.</summary>
    public static WelkorServiceResponse<TSuccess, TError>? ParseWsr<TSuccess, TError>(ServiceClientResult<string> result,
        Func<JsonReader?, TSuccess> parseData, Func<JsonReader?, TError> parseErrorData)
    {
        // A null ResponseValue falls back to the raw response text, which is how an error answer's
        // envelope still gets read.
        string? text = result.ResponseValue ?? result.Response?.Text;
        if (text == null) return null;
        try
        {
            return WelkorServiceResponse<TSuccess, TError>.Parse(new JsonReader(text, 0), parseData, parseErrorData);
        }
        catch (ParseException)
        {
            // A broken reply is no envelope; the caller takes its fallback.
            return null;
        }
    }

    public static Task<WelkorServiceResponse<TSuccess, TError>?> ParseWsr<TSuccess, TError>(Task<ServiceClientResult<string>> task,
        Func<JsonReader?, TSuccess> parseData, Func<JsonReader?, TError> parseErrorData) =>
        task.CallbackOrForwardErrors(t => ParseWsr(t.Result, parseData, parseErrorData));

    /// <summary>
    /// A null from ParseList stays null and is not turned into an empty collection, so callers can
    /// tell the two apart.
    /// </summary>
    public static ReadOnlyCollection<T>? ParseReadOnlyCollection<T>(JsonReader reader, Func<JsonReader, T> parser) =>
        JsonReaderUtils.ParseList(reader, parser) is { } list ? list.AsReadOnly() : null;

    public static ReadOnlyDictionary<string, T>? ParseReadOnlyDictionary<T>(JsonReader reader, Func<JsonReader, T> parser) =>
        JsonReaderUtils.ParseDictionary(reader, parser) is { } map ? map.AsReadOnly() : null;
}
