/*
 * Adds a crash text and a session duration to the inherited metric facts.
 */
namespace Welkor.Metrics.Analytics.Adapters;

public class LogCrashBuilder : LogBuilderBase
{
    public string? CrashInfo { get; set; }
    public double SessionDuration { get; set; }
}
