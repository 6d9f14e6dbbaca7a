/*
 * Orders severities from 0 to 4, so that levels can be compared as numbers.
 */
namespace Welkor.Core.WLogger;

public enum LogLevel
{
    Trace = 0,
    Debug = 1,
    Info = 2,
    Warn = 3,
    Error = 4,
}
