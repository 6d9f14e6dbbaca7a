/*
 * Marks the end of an interactive period, with no user data.
 */
namespace Welkor.Metrics.Analytics;

public class StopInteractiveEventArgs : HooksBaseEventArgs
{
}
