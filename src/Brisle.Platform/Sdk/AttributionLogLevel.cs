/*
 * Defaults to Info in AttributionConfig; AttributionSdk.Start records the member's name, and the
 * level does not filter which calls are logged.
 */
namespace Brisle.Platform.Sdk;

public enum AttributionLogLevel
{
    Verbose,
    Debug,
    Info,
    Warn,
    Error,
    Assert,
    Suppress,
}
