using Welkor.Core.ErrorHandling;
using Welkor.Core.Tasks;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Log;

/// <summary>
/// Builds the log service over the common package's client and the batched service over it. With a thread
/// dispatcher, a preference store and a storage path, entries are kept in two file queues under that path
/// ("logCalls" for batched entries, "queuedCalls" for entries waiting for a session); otherwise they live in
/// memory only. The batched service gets no preference store, so its modifier cache is never saved.
/// </summary>
public class LogPackage : LogPackageBase
{
    public const string JobPath = "logCalls";
    public const string FileName = "LogCalls";
    public const string LogDirectory = "logCalls";
    public const string QueueDirectory = "queuedCalls";

    private readonly LogService? logService;
    private readonly BatchedLogService? service;
    private readonly BatcherSettings? logBatcherSettings;
    private readonly BatcherSettings? performanceBatcherSettings;
    private readonly FileJobStorage<LogEntry>? logStorage;
    private readonly FileJobStorage<LogEntry>? queueStorage;
    private bool disposed;

    public LogPackage(ServicesCommonPackageBase servicesCommon, IHeartBeat heartBeat, IThreadDispatcher? threadDispatcher,
        PreferencesBase? prefs, string? storagePath, BatcherSettings? logBatcherSettings = null,
        BatcherSettings? performanceBatcherSettings = null)
    {
        var checks = new MultiPreconditions();
        checks.NotNull(servicesCommon);
        checks.NotNull(heartBeat);
        if (!checks.IsSuccessful) return;

        this.logBatcherSettings = logBatcherSettings ?? BatchedLogService.DefaultSettings();
        this.performanceBatcherSettings = performanceBatcherSettings ?? BatchedLogService.DefaultSettings();
        if (threadDispatcher != null && prefs != null && !string.IsNullOrEmpty(storagePath))
        {
            logStorage = new FileJobStorage<LogEntry>(threadDispatcher, JobPath, Path.Combine(storagePath, LogDirectory), FileName,
                this.logBatcherSettings, new LogJobSerializer());
            queueStorage = new FileJobStorage<LogEntry>(threadDispatcher, JobPath, Path.Combine(storagePath, QueueDirectory), FileName,
                this.logBatcherSettings, new LogJobSerializer());
        }
        logService = new LogService(servicesCommon.Client!, servicesCommon.Settings!, queueStorage);
        service = new BatchedLogService(logService, heartBeat, this.logBatcherSettings, this.performanceBatcherSettings, logStorage,
            queueStorage);
    }

    public override LogServiceBase? Service => Preconditions.False(disposed, "disposed") ? service : null;

    public override BatcherSettings? LogBatcherSettings => Preconditions.False(disposed, "disposed") ? logBatcherSettings : null;

    public override BatcherSettings? PerformanceBatcherSettings =>
        Preconditions.False(disposed, "disposed") ? performanceBatcherSettings : null;

    /// <summary>The service that posts, beneath the batched one.</summary>
    public LogService? InnerService => disposed ? null : logService;

    protected override void Dispose(bool disposing)
    {
        if (disposed) return;
        disposed = true;
        if (!disposing) return;
        service?.Dispose();
        logService?.Dispose();
        // Disposing a storage waits for its queued writes, so what was accepted is on disk at the stop.
        logStorage?.Dispose();
        queueStorage?.Dispose();
    }
}
