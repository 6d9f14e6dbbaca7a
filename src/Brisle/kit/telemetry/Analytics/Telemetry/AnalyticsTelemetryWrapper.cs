using Welkor.Core.ErrorHandling;
using Welkor.Core.Util;

namespace Welkor.Metrics.Analytics;

/// <summary>Measures any task as the log-service calls are measured: a code flow and a recorded event per call.</summary>
public class AnalyticsTelemetryWrapper
{
    private readonly AnalyticsTelemetry analyticsTelemetry = null!;
    private readonly string? userData;

    public AnalyticsTelemetryWrapper(AnalyticsTelemetry analyticsTelemetry, string? telemetryUserData)
    {
        if (!Preconditions.NotNull(analyticsTelemetry, "analyticsTelemetry")) return;
        this.analyticsTelemetry = analyticsTelemetry;
        userData = telemetryUserData;
    }

    public AnalyticsTelemetry.LogServiceTelemetryData BeginTelemetry(string methodId) =>
        analyticsTelemetry.BeginTelemetry(methodId, userData);

    /// <summary>The task with telemetry attached; a plain task counts as a success once it ran to completion.</summary>
    public Task WrapWithTelemetry(string methodId, Task task) =>
        Wrap(methodId, task, t => t.Status == TaskStatus.RanToCompletion ? Result.Success() : null);

    public Task<T> WrapWithTelemetry<T>(string methodId, Task<T> task) where T : Result =>
        Wrap(methodId, task, t => t.Status == TaskStatus.RanToCompletion ? ((Task<T>)t).Result : null);

    private TTask Wrap<TTask>(string methodId, TTask task, Func<Task, Result?> result) where TTask : Task
    {
        if (analyticsTelemetry == null || !analyticsTelemetry.IsActive) return task;
        AnalyticsTelemetry.LogServiceTelemetryData data = BeginTelemetry(methodId);
        task.ContinueWith(t => analyticsTelemetry.FinishTelemetry(data, t, result(t)), TaskContinuationOptions.ExecuteSynchronously);
        return task;
    }
}
