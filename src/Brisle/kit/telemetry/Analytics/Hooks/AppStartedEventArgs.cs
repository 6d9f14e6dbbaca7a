/*
 * Tells handlers that the app started, without any extra data.
 */
namespace Welkor.Metrics.Analytics;

public class AppStartedEventArgs : HooksBaseEventArgs
{
}
