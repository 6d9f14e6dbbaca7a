namespace Brisle.Utilities.Logging;

/// <summary>The logger's settings, fixed at construction; usually made with <see cref="Builder"/>.</summary>
public sealed partial class LoggerConfig
{
    public const string LogFileNameDateFormat = "yyyyMMdd-HH.mm.ss.fff";

    /// <summary>The folder of the log files, always ending in "/".</summary>
    public readonly string Path;
    public readonly string LogPrefix;
    /// <summary>Days; 0 switches rotation and age pruning off.</summary>
    public readonly int RotationThreshold;
    public readonly long MaxFileSize;
    public readonly long MaxTotalLogSize;
    /// <summary>Pending lines at which the logging caller flushes itself.</summary>
    public readonly int MaxEntryCount;
    /// <summary>Between two background flushes; zero flushes every line at once and runs no background loop.</summary>
    public readonly TimeSpan AutoSaveInterval;
    public readonly int MaxArchiveFiles;
    public readonly ITimeProvider TimeProvider;
    public readonly bool EnableConsoleLogs;
    public readonly bool EnableNativeLogs;
    private readonly bool productionMode;

    public LoggerConfig(
        string path,
        string logPrefix,
        int rotationThreshold,
        int maxEntryCount,
        TimeSpan autoSaveInterval,
        int maxArchiveFiles,
        long maxFileSize,
        long maxTotalLogSize,
        bool productionMode,
        ITimeProvider timeProvider,
        bool enableConsoleLogs,
        bool enableNativeLogs)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(logPrefix);
        ArgumentNullException.ThrowIfNull(timeProvider);
        Path = path.EndsWith('/') ? path : path + "/";
        LogPrefix = logPrefix;
        RotationThreshold = rotationThreshold;
        MaxEntryCount = maxEntryCount;
        AutoSaveInterval = autoSaveInterval;
        MaxArchiveFiles = maxArchiveFiles;
        MaxFileSize = maxFileSize;
        MaxTotalLogSize = maxTotalLogSize;
        this.productionMode = productionMode;
        TimeProvider = timeProvider;
        EnableConsoleLogs = enableConsoleLogs;
        EnableNativeLogs = enableNativeLogs;
    }

    public bool IsProductionMode() => productionMode;

    public bool IsTestMode() => !productionMode;
}
