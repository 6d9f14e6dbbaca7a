using Welkor.Core.Util;

namespace Welkor.Wdk.Services.Kel;

/// <summary>The experiments of one request by name, or the request's failure.</summary>
public class AssignmentsResult : Result<KelServiceError>
{
    public AssignmentsResult(Dictionary<string, KelAssignmentResult> assignments)
        : base(true, null)
    {
        Assignments = assignments;
    }

    public AssignmentsResult(ErrorInfo<KelServiceError> errorInfo)
        : base(false, errorInfo)
    {
    }

    public Dictionary<string, KelAssignmentResult>? Assignments { get; }
}
