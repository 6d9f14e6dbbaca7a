/*
 * Turns decoded reply objects into typed results for KelService, which calls it only after ruling
 * out an error for the whole request. Both parsers walk the "data" list, build one result per
 * entry and store it under the entry's experiment name, compared by exact case. When a name occurs
 * twice, the later entry replaces the earlier one.
 */
using Welkor.Core.Util;

namespace Welkor.Wdk.Services.Kel;

/// <summary>
/// Reads the assignment and event replies. A missing required key or a value of the wrong type throws, so
/// that the request's task ends faulted; an experiment's own error is an entry, not a failure of the whole.
/// </summary>
public static class KelReplyParser
{
    public static AssignmentsResult ParseAssignments(IDictionary<string, object> reply)
    {
        var assignments = new Dictionary<string, KelAssignmentResult>(StringComparer.Ordinal);
        foreach (object item in CollectionsUtil.GetListOrThrow<object>(reply, "data"))
        {
            var entry = (IDictionary<string, object>)item;
            // Read before the error is looked at, because a failed entry also needs its name as
            // the key.
            string experiment = CollectionsUtil.GetObjectOrThrow<string>(entry, "experiment");
            // An "error" object decides the case, and "variant" is then not required. For example,
            // the code VARIANT_NOT_FOUND becomes VariantNotFound (-11), and a code that matches no
            // member becomes Unknown.
            KelAssignmentResult result = CollectionsUtil.GetDictionary(entry, "error") is { } error
                ? new KelAssignmentResult(KelErrorCodes.GetError(error, AssignmentError.Unknown))
                : new KelAssignmentResult(experiment, CollectionsUtil.GetObjectOrThrow<string>(entry, "variant"), StringVariables(entry),
                    CollectionsUtil.GetObject(entry, "eventPayload") as string);
            result.PreventUncheckedError();
            assignments[experiment] = result;
        }
        return new AssignmentsResult(assignments);
    }

    public static LogEventsResult ParseEvents(IDictionary<string, object> reply)
    {
        var events = new Dictionary<string, Result<LogEventError>>(StringComparer.Ordinal);
        foreach (object item in CollectionsUtil.GetListOrThrow<object>(reply, "data"))
        {
            var entry = (IDictionary<string, object>)item;
            string experiment = CollectionsUtil.GetObjectOrThrow<string>(entry, "experiment");
            Result<LogEventError> result;
            // Here the "success" flag decides, not the presence of an error.
            if (CollectionsUtil.GetBoolOrThrow(entry, "success")) result = Result<LogEventError>.Success();
            else
            {
                // An event's error is a bare code text without a message, unlike the object with
                // code and message that an assignment carries. A missing text ends as Unknown.
                ErrorInfo<LogEventError> error = KelErrorCodes.GetError(CollectionsUtil.GetString(entry, "error") ?? string.Empty, null, LogEventError.Unknown);
                result = Result<LogEventError>.Error(error);
            }
            result.PreventUncheckedError();
            events[experiment] = result;
        }
        return new LogEventsResult(events);
    }

    /// <summary>Only the text values of "variables" are kept.</summary>
    private static Dictionary<string, string> StringVariables(IDictionary<string, object> entry)
    {
        // An entry without "variables" gives an empty dictionary, not null, which the null check
        // in KelAssignmentResult relies on.
        var variables = new Dictionary<string, string>(StringComparer.Ordinal);
        if (CollectionsUtil.GetDictionary(entry, "variables") is { } map)
        {
            foreach (KeyValuePair<string, object> pair in map)
                if (pair.Value is string text) variables[pair.Key] = text;
        }
        return variables;
    }
}
