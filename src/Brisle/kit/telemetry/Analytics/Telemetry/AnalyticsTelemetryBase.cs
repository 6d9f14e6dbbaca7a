/*
 * Sets the contract for measuring: a begin hands out an id, and the matching end needs that id to
 * find what was begun. Events whose duration is already known skip the pair and go through
 * OnRecordedEvent. The bool results tell the caller whether the operation was carried out.
 */
namespace Welkor.Metrics.Analytics;

/// <summary>Measures named events and counts how named code flows end.</summary>
public abstract class AnalyticsTelemetryBase : IDisposable
{
    public abstract bool IsActive { get; }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    public abstract bool BeginRecordedEvent(string? eventName, out RecordedEventId eventId);

    public abstract bool BeginRecordedEvent(string? eventName, string? eventUserData, out RecordedEventId eventId);

    public abstract bool EndRecordedEvent(RecordedEventId eventId);

    public abstract bool OnRecordedEvent(string? eventName, TimeSpan eventDuration);

    public abstract bool OnRecordedEvent(string? eventName, string? eventUserData, TimeSpan eventDuration);

    public abstract bool BeginCodeFlow(string? codeFlowName, string? codeFlowUserData, out CodeFlowId codeFlowId);

    public abstract bool EndCodeFlowWithSuccess(CodeFlowId codeFlowId, string? codeFlowSuccessInfo);

    public abstract bool EndCodeFlowWithFailure(CodeFlowId codeFlowId, string? codeFlowErrorInfo);

    /// <summary>
    /// Called with true from Dispose, possibly more than once, so an implementation must bear
    /// repeated calls.
    /// </summary>
    protected abstract void Dispose(bool disposing);
}
