/*
 * Supplies the short forms of both calls by passing fixed defaults to the full forms, so a
 * subclass has to implement only the full ones. Arguments go through unchecked, nulls included.
 */
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Kel;

/// <summary>The experiment service: the short forms ask the production environment without game-wide experiments.</summary>
public abstract class KelServiceBase : IKelService
{
    public virtual Task<AssignmentsResult> Assignments(IEnumerable<string?>? experiments, IReadOnlyDictionary<string, string>? attributes, Wid? user) =>
        Assignments(experiments, attributes, user, KelEnvironment.Production, false);

    public abstract Task<AssignmentsResult> Assignments(IEnumerable<string?>? experiments, IReadOnlyDictionary<string, string>? attributes, Wid? user,
        KelEnvironment environment, bool includeGamewideExperiments);

    /// <summary>
    /// Being virtual, a short form can be overridden without touching the full one.
    /// </summary>
    public virtual Task<LogEventsResult> LogEvents(IEnumerable<KelEvent?>? events, Wid? user) => LogEvents(events, user, KelEnvironment.Production);

    public abstract Task<LogEventsResult> LogEvents(IEnumerable<KelEvent?>? events, Wid? user, KelEnvironment environment);
}
