/*
 * Tells handlers that the FTUE was completed; it has no payload.
 */
namespace Welkor.Metrics.Analytics;

public class FtueCompletedEventArgs : HooksBaseEventArgs
{
}
