/*
 * Measures the log service's calls by beginning a code flow and a recorded event, both under the
 * method's name, when the service announces a call, and ending both when the call's task
 * completes. Both event handlers lead to Attach, which begins the pair and hangs FinishTelemetry
 * on the task, with the two ids carried along in a LogServiceTelemetryData. Nothing is subscribed
 * unless the settings ask for it and a log service exists.
 */
using Welkor.Core.Util;
using Welkor.Metrics.Analytics.Adapters;
using LogEventArgs = Welkor.Wdk.Services.Log.LogEventArgs<Welkor.Core.Util.Result>;
using LogBatchEventArgs = Welkor.Wdk.Services.Log.LogEventArgs<Welkor.Wdk.Services.Log.LogBatchResult>;

namespace Welkor.Metrics.Analytics;

public partial class AnalyticsTelemetry
{
    /// <summary>
    /// Kept so that unsubscribing reaches the service the handlers were added to, whatever the
    /// shared state's facade returns by then.
    /// </summary>
    private LogServiceBase? mSubscribedLogService;

    /// <summary>Begins a code flow and a recorded event, both named after the log call, with the log user data.</summary>
    public LogServiceTelemetryData BeginTelemetry(string methodId) => BeginTelemetry(methodId, LogServiceUserData);

    internal LogServiceTelemetryData BeginTelemetry(string methodId, string? userData)
    {
        BeginCodeFlow(methodId, userData, out CodeFlowId flow);
        BeginRecordedEvent(methodId, userData, out RecordedEventId recordedEvent);
        return new LogServiceTelemetryData(flow, recordedEvent);
    }

    /// <summary>
    /// Ends what <see cref="BeginTelemetry(string)"/> began, by how the task ended; <paramref name="result"/> is the
    /// task's result when it ran to completion. Runs on the thread that completes the task.
    /// </summary>
    internal void FinishTelemetry(LogServiceTelemetryData data, Task task, Result? result)
    {
        if (!IsActive) return;
        // A faulted or canceled task also has IsCompleted set, so these two cases must be tested
        // first.
        if (task.IsFaulted) EndCodeFlowWithFailure(data.CodeFlowId, "TaskFaulted");
        else if (task.IsCanceled) EndCodeFlowWithFailure(data.CodeFlowId, "TaskCanceled");
        else if (!task.IsCompleted || result == null) EndCodeFlowWithFailure(data.CodeFlowId, "TaskNotCompleted");
        else if (result.IsSuccessful) EndCodeFlowWithSuccess(data.CodeFlowId, "success");
        else EndCodeFlowWithFailure(data.CodeFlowId, result.ErrorInfo?.Message);
        EndRecordedEvent(data.RecordedEventId);
    }

    private void SubscribeToLogService()
    {
        LogServiceBase? logService = mSharedState.LogServiceFacade;
        if (!mSharedState.Settings!.LogServiceAnalyticsRequired || logService == null) return;
        mSubscribedLogService = logService;
        logService.BeginLog += BeginLog;
        logService.BeginLogBatch += BeginLog;
    }

    private void UnsubscribeFromLogService()
    {
        if (mSubscribedLogService == null) return;
        mSubscribedLogService.BeginLog -= BeginLog;
        mSubscribedLogService.BeginLogBatch -= BeginLog;
        mSubscribedLogService = null;
    }

    private void BeginLog(object? sender, LogEventArgs e) => Attach(e.MethodName, e.LogTask);

    private void BeginLog(object? sender, LogBatchEventArgs e) => Attach(e.MethodName, e.LogTask);

    private void Attach<T>(string methodName, Task<T> task) where T : Result
    {
        LogServiceTelemetryData data = BeginTelemetry(methodName);
        // Result is read only after the status check, because on a faulted or canceled task it
        // would throw inside the continuation and FinishTelemetry would not run.
        task.ContinueWith(t => FinishTelemetry(data, t, t.Status == TaskStatus.RanToCompletion ? t.Result : null),
            TaskContinuationOptions.ExecuteSynchronously);
    }
}
