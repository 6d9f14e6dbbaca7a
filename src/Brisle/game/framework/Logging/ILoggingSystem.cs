namespace Brisle.Utilities.Logging;

public interface ILoggingSystem
{
    /// <summary>Given every formatted line after it has been written to the file.</summary>
    event Action<string> LogListener;

    void Initialize(LoggerConfig config);
    void EnableNativeLogs();
    void Log(string? message, LogLevel type);

    /// <summary>All log files, oldest first, as one text; none before <see cref="Initialize"/>.</summary>
    string? ReadLogs();

    void Terminate();
}
