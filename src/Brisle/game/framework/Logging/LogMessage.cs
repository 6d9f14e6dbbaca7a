namespace Brisle.Utilities.Logging;

/// <summary>One pending line: its level, its text and the local time it was logged ("yyyyMMdd HH:mm:ss.fff").</summary>
public readonly record struct LogMessage(LogLevel Level, string? Message, string Date)
{
    public const string DateFormat = "yyyyMMdd HH:mm:ss.fff";

    public override string ToString() => string.Concat(Date, " | ", Letter(Level), " | ", Message);

    internal static string Letter(LogLevel level) => level switch
    {
        LogLevel.Debug => "D",
        LogLevel.Warn => "W",
        LogLevel.Error => "E",
        LogLevel.Info => "I",
        _ => level.ToString()[..1],
    };
}
