/*
 * Marks one heartbeat for handlers; there is nothing to read from it.
 */
namespace Welkor.Metrics.Analytics;

public class HeartBeatEventArgs : HooksBaseEventArgs
{
}
