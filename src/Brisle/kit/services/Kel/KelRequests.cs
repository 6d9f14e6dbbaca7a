/*
 * Builds the request bodies that KelService posts to the two paths held here. Both methods are
 * static, keep no state and work alike: they turn the caller's items into a list of small
 * dictionaries, skip unusable items, and wrap the list with the app, client, account and
 * environment. If every item is skipped, the body still goes out with an empty list.
 */
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Kel;

/// <summary>The bodies of the assignment and event requests, keys in the service's order.</summary>
public static class KelRequests
{
    public const string AssignmentsPath = "optimize/v3/assignments";
    public const string EventsPath = "optimize/v3/events";

    /// <summary>
    /// The last arm covers Production and also undefined values, so (KelEnvironment)7 gives
    /// "production".
    /// </summary>
    public static string EnvironmentText(KelEnvironment environment) => environment switch
    {
        KelEnvironment.Staging => "staging",
        KelEnvironment.Development => "development",
        _ => "production",
    };

    public static Dictionary<string, object> Assignments(string? appId, int clientId, Wid wid, IEnumerable<string?> experiments,
        KelEnvironment environment, bool includeGamewideExperiments, IReadOnlyDictionary<string, string>? attributes)
    {
        var asked = new List<object>();
        foreach (string? experiment in experiments)
        {
            // A null or empty name drops only that item when the check returns false; the rest of
            // the request goes on.
            if (!Welkor.Core.ErrorHandling.Preconditions.True(!string.IsNullOrEmpty(experiment), "!string.IsNullOrEmpty(experiment)")) continue;
            // Each name is wrapped in its own object: "intro" becomes {"experiment": "intro"}.
            asked.Add(new Dictionary<string, object> { ["experiment"] = experiment! });
        }
        // Null attributes keep their key with a null value; otherwise they are copied, so the body
        // does not share the caller's dictionary.
        return new Dictionary<string, object>
        {
            ["appId"] = appId!,
            ["clientId"] = clientId,
            ["debug"] = false,
            ["wid"] = wid.ToString(),
            ["assignments"] = asked,
            ["environment"] = EnvironmentText(environment),
            ["includeGamewideExperiments"] = includeGamewideExperiments,
            ["attributes"] = attributes == null ? null! : new Dictionary<string, string>(attributes),
        };
    }

    public static Dictionary<string, object> Events(string? appId, int clientId, Wid wid, IEnumerable<KelEvent?> events, KelEnvironment environment)
    {
        var list = new List<object>();
        foreach (KelEvent? kelEvent in events)
        {
            if (!Welkor.Core.ErrorHandling.Preconditions.NotNull(kelEvent, "kelEvent")) continue;
            // The type text comes from the enumeration member's name, View giving "view", so
            // renaming a member changes what is sent.
            list.Add(new Dictionary<string, object>
            {
                ["experiment"] = kelEvent!.Experiment!,
                ["type"] = kelEvent.Type.ToString().ToLowerInvariant(),
                ["eventPayload"] = kelEvent.Payload!,
                ["attributes"] = kelEvent.Attributes!,
            });
        }
        return new Dictionary<string, object>
        {
            ["appId"] = appId!,
            ["clientId"] = clientId,
            ["debug"] = false,
            ["wid"] = wid.ToString(),
            ["environment"] = EnvironmentText(environment),
            ["events"] = list,
        };
    }
}
