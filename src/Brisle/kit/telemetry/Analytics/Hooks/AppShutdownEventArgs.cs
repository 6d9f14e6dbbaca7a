/*
 * Tells handlers that the app is shutting down, without extra data.
 */
namespace Welkor.Metrics.Analytics;

public class AppShutdownEventArgs : HooksBaseEventArgs
{
}
