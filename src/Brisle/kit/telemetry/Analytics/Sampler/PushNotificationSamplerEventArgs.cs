/*
 * Asks whether a push notification should be tracked, without its send key.
 */
namespace Welkor.Metrics.Analytics;

public class PushNotificationSamplerEventArgs : SamplerBaseEventArgs
{
}
