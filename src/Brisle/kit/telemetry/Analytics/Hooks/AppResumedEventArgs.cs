/*
 * Tells handlers that the app resumed, with no further data attached.
 */
namespace Welkor.Metrics.Analytics;

public class AppResumedEventArgs : HooksBaseEventArgs
{
}
