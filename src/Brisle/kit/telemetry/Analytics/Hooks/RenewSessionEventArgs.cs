/*
 * Tells handlers of a session renewal and whether it was offline.
 */
namespace Welkor.Metrics.Analytics;

public class RenewSessionEventArgs : HooksBaseEventArgs
{
    public RenewSessionEventArgs(bool isOffline)
    {
        IsOffline = isOffline;
    }

    public bool IsOffline { get; }
}
