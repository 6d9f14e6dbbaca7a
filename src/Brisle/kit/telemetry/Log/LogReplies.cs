/*
 * Maps a finished request task to the result handed to the log service's caller. LogService passes
 * Single and Batch as continuations, and both deal first with a task that did not complete, then
 * with a reply marked unsuccessful, then with a successful one. The helpers read untyped JSON maps
 * and put a default in place of a missing or unusable value.
 */
using System.Globalization;
using Welkor.Core.JsonUtil;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Log;

/// <summary>Turns the log service's replies into results; a malformed reply is an error, never an exception.</summary>
internal static class LogReplies
{
    public const string SingleErrorText = "Internal error.";
    public const string BatchFailedText = "Internal error occurred.";
    private const string ErrorDataKey = "error_data";
    private const string DataKey = "data";
    private const string StatusCodeKey = "status_code";
    private const string NoneText = "<none>";

    /// <summary>
    /// A null or empty map still gives the full text, with Code = 0 and the placeholder for the
    /// other three values.
    /// </summary>
    public static string FormatError(IDictionary<string, object>? errorData)
    {
        errorData ??= new Dictionary<string, object>();
        return string.Format(CultureInfo.InvariantCulture, "Error: [ Category = {0}, Code = {1}, Details = {2}, Message = {3} ]",
            Text(errorData, "category"), Code(errorData), Text(errorData, "details"), Text(errorData, "message"));
    }

    public static Result Single(Task<ServiceClientResult<Dictionary<string, object>>> task)
    {
        // Must come before Result is used, since reading it on a failed or canceled task throws. A
        // canceled task has no Exception, so its error carries none.
        if (!task.IsCompletedSuccessfully || task.Result == null)
            return Result.Error(null, SingleErrorText, null, task.Exception?.GetBaseException());
        ServiceClientResult<Dictionary<string, object>> reply = task.Result;
        if (reply.IsSuccessful) return Result.Success();
        // A refused request may still explain itself in its body; without a usable error_data
        // object the fixed text is used.
        Dictionary<string, object>? errorData = ErrorDataOfText(reply.Response?.Text);
        return Result.Error(null, errorData != null ? FormatError(errorData) : SingleErrorText, reply.ErrorInfo);
    }

    public static LogBatchResult Batch(Task<ServiceClientResult<Dictionary<string, object>>> task)
    {
        if (!task.IsCompletedSuccessfully || task.Result == null)
            return LogBatchResult.Error(null, BatchFailedText, null, task.Exception?.GetBaseException());
        ServiceClientResult<Dictionary<string, object>> reply = task.Result;
        if (!reply.IsSuccessful) return LogBatchResult.Error(null, BatchFailedText, reply.ErrorInfo);
        if (reply.ResponseValue == null) return LogBatchResult.Error(null, SingleErrorText);
        try
        {
            // From here a missing list or one bad item throws into the catch below, which fails
            // the whole batch instead of returning part of it.
            List<object> items = CollectionsUtil.GetListOrThrow<object>(reply.ResponseValue, DataKey);
            var results = new List<Result>(items.Count);
            foreach (object item in items)
            {
                if (item is not Dictionary<string, object> map) throw new FormatException("A reply item is not an object.");
                // Called only for its check: the value is dropped, but an item without a usable
                // status code makes the reply malformed.
                CollectionsUtil.GetIntOrThrow(map, StatusCodeKey);
                // The presence of a filled error_data object decides the entry's result; an empty
                // one counts as success.
                results.Add(map.TryGetValue(ErrorDataKey, out object? data) && data is Dictionary<string, object> { Count: > 0 } errorData
                    ? Result.Error(null, FormatError(errorData))
                    : Result.Success());
            }
            return LogBatchResult.Success(results);
        }
        catch (Exception e)
        {
            return LogBatchResult.Error(null, SingleErrorText, null, e);
        }
    }

    private static Dictionary<string, object>? ErrorDataOfText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            return Json.Deserialize(text) is Dictionary<string, object> map && map.TryGetValue(ErrorDataKey, out object? data)
                ? data as Dictionary<string, object>
                : null;
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            return null;
        }
    }

    private static string Text(IDictionary<string, object> map, string key) =>
        map.TryGetValue(key, out object? value) && value != null ? StringUtil.ToStringInvariant(value) : NoneText;

    /// <summary>
    /// Accepts numbers and numeric text, so "404" gives 404, while "abc" or a value beyond the long
    /// range gives 0.
    /// </summary>
    private static long Code(IDictionary<string, object> map)
    {
        if (!map.TryGetValue("code", out object? value) || value == null) return 0;
        try
        {
            return Convert.ToInt64(value, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            return 0;
        }
    }
}
