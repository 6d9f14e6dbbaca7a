/*
 * Result codes; failures are negative, and the default zero names no member.
 */
namespace Welkor.Core.WLogger;

public enum WLoggerLoadError
{
    None = 1,
    Unknown = -1,
    NotFound = -2,
    InvalidFormat = -3,
}
