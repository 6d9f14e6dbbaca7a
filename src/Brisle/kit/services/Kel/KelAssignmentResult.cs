/*
 * Holds either an experiment's variant, variables and payload or an AssignmentError, depending on
 * the constructor used. KelReplyParser builds one for each entry of a reply.
 */
using Welkor.Core.ErrorHandling;
using Welkor.Core.Util;

namespace Welkor.Wdk.Services.Kel;

/// <summary>One experiment's variant, or why it has none.</summary>
public class KelAssignmentResult : Result<AssignmentError>
{
    public KelAssignmentResult(string? experiment, string? variant, Dictionary<string, string>? variables, string? payload)
        : base(true, null)
    {
        var checks = new MultiPreconditions();
        checks.True(!string.IsNullOrEmpty(experiment), "!string.IsNullOrEmpty(experiment)");
        checks.True(!string.IsNullOrEmpty(variant), "!string.IsNullOrEmpty(variant)");
        // A null payload passes and only an empty one is refused, because the parser passes null
        // when an entry has no text payload.
        checks.True(payload != string.Empty, "payload != String.Empty");
        checks.NotNull(variables, "variables");
        // The four properties are set together or all stay null.
        if (!checks.IsSuccessful) return;
        Experiment = experiment;
        Variant = variant;
        Variables = variables;
        Payload = payload;
    }

    public KelAssignmentResult(ErrorInfo<AssignmentError> errorInfo)
        : base(false, errorInfo)
    {
    }

    public string? Experiment { get; }
    public string? Variant { get; }
    public Dictionary<string, string>? Variables { get; }
    public string? Payload { get; }
}
