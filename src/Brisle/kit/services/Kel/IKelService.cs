/*
 * Offers experiment assignment and event logging, each in a short and a full form. KelService
 * answers null experiments or events with a failed result inside a completed task, not with an
 * exception.
 */
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Kel;

public interface IKelService
{
    Task<AssignmentsResult> Assignments(IEnumerable<string?>? experiments, IReadOnlyDictionary<string, string>? attributes, Wid? user);

    Task<AssignmentsResult> Assignments(IEnumerable<string?>? experiments, IReadOnlyDictionary<string, string>? attributes, Wid? user,
        KelEnvironment environment, bool includeGamewideExperiments);

    Task<LogEventsResult> LogEvents(IEnumerable<KelEvent?>? events, Wid? user);

    Task<LogEventsResult> LogEvents(IEnumerable<KelEvent?>? events, Wid? user, KelEnvironment environment);
}
