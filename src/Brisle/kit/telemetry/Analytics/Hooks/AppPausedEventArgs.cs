/*
 * Tells handlers that the app paused; the event itself is the message.
 */
namespace Welkor.Metrics.Analytics;

public class AppPausedEventArgs : HooksBaseEventArgs
{
}
