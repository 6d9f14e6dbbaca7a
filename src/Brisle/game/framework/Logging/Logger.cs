using Brisle.Platform.Engine;
using Brisle.Platform.Sdk;

namespace Brisle.Utilities.Logging;

/// <summary>
/// The game's logger. Info, Warn and Error go to the log files once <see cref="Initialize"/> has run
/// (earlier lines are dropped) and to the crash reporter while <see cref="CrashReporterApp"/> is set;
/// Debug goes only to the engine console, and only when console logs are on.
/// </summary>
/// <remarks>Log files leave the device with the feedback form: never log a secret.</remarks>
public static class Logger
{
    private static readonly object gate = new();
    private static volatile ILoggingSystem? _logger;
    private static volatile LoggerConfig? _config;
    private static volatile AppLog? console;
    private static CrashApp? crashReporterApp;

    /// <summary>
    /// The crash reporter's application instance, set by start-up once its dependency check answers
    /// "available". That answer comes on a pool thread while the main thread logs, so the field is
    /// published with release and read with acquire semantics.
    /// </summary>
    public static CrashApp? CrashReporterApp
    {
        get => Volatile.Read(ref crashReporterApp);
        set => Volatile.Write(ref crashReporterApp, value);
    }

    /// <summary>Starts the logger; a later call keeps the running system and only replaces the kept configuration.</summary>
    public static void Initialize(LoggerConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        ILoggingSystem system;
        lock (gate)
        {
            HostContext host = Host.Current;
            console ??= host.Log;
            _logger ??= new LoggingSystem(console, null, () => AppFacts.Of(host).IsOnDevice);
            _config = config;
            system = _logger;
        }
        system.Initialize(config);
    }

    public static void Info(string? message) => Write(message, LogLevel.Info);

    public static void Warn(string? message) => Write(message, LogLevel.Warn);

    public static void Error(string? message) => Write(message, LogLevel.Error);

    public static void Debug(string? message)
    {
        LoggerConfig? config = _config;
        if (config != null && config.EnableConsoleLogs) console?.Log(message ?? string.Empty);
    }

    /// <summary>All log files, oldest first, as one text; blocks until read. None before <see cref="Initialize"/>.</summary>
    public static string? ReadLogs() => _logger?.ReadLogs();

    public static void Terminate() => _logger?.Terminate();

    /// <summary>
    /// Writes every line logged so far and waits for the file, at most <see cref="QuitWriteSeconds"/>:
    /// the orderly quit's last step, since the background loop may not run again before the process ends.
    /// </summary>
    internal static void WriteAllPending()
    {
        if (_logger is LoggingSystem system) system.Flush().Wait(TimeSpan.FromSeconds(QuitWriteSeconds));
    }

    /// <summary>How long the quit waits for the log file, in seconds.</summary>
    internal const double QuitWriteSeconds = 2;

    /// <summary>The configuration of the last start, for tests.</summary>
    internal static LoggerConfig? Config => _config;

    /// <summary>The running system, for tests.</summary>
    internal static ILoggingSystem? System => _logger;

    /// <summary>Forgets the system, its configuration and the crash reporter, so a test starts clean.</summary>
    internal static void Reset()
    {
        lock (gate)
        {
            _logger?.Terminate();
            _logger = null;
            _config = null;
            console = null;
            CrashReporterApp = null;
        }
    }

    private static void Write(string? message, LogLevel level)
    {
        _logger?.Log(message, level);
        CrashReporterApp?.Log(message ?? string.Empty);
    }
}
