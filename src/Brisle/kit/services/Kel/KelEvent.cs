/*
 * Describes one experiment event to be logged, fixed once constructed; KelRequests.Events turns it
 * into a request entry.
 */
using Welkor.Core.ErrorHandling;

namespace Welkor.Wdk.Services.Kel;

public class KelEvent
{
    public KelEvent(string? experiment, KelEventType type, string? payload, Dictionary<string, string>? attributes)
    {
        var checks = new MultiPreconditions();
        checks.True(!string.IsNullOrEmpty(experiment), "!string.IsNullOrEmpty(experiment)");
        checks.True(!string.IsNullOrEmpty(payload), "!string.IsNullOrEmpty(payload)");
        // After a failed check nothing is stored, so Experiment is null and Type reads View, the
        // zero value. Attributes may be null and is not checked.
        if (!checks.IsSuccessful) return;
        Experiment = experiment;
        Type = type;
        Payload = payload;
        Attributes = attributes;
    }

    public string? Experiment { get; }
    public KelEventType Type { get; }
    public string? Payload { get; }
    public Dictionary<string, string>? Attributes { get; }
}
