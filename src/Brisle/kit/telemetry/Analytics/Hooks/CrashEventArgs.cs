/*
 * Hands the crash text to handlers exactly as given, null included.
 */
namespace Welkor.Metrics.Analytics;

public class CrashEventArgs : HooksBaseEventArgs
{
    public CrashEventArgs(string? crashInfo)
    {
        CrashInfo = crashInfo;
    }

    public string? CrashInfo { get; }
}
