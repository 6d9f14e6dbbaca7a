namespace Brisle.Utilities.Logging;

/// <summary>A line shows the first letter of the member name.</summary>
public enum LogLevel
{
    Debug = 0,
    Warn = 1,
    Error = 2,
    Info = 3,
}
