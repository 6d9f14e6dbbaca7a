/*
 * Hands the clicked push notification's send key to handlers, null included.
 */
namespace Welkor.Metrics.Analytics;

public class PushNotificationClickedEventArgs : HooksBaseEventArgs
{
    public PushNotificationClickedEventArgs(string? sendKey)
    {
        SendKey = sendKey;
    }

    public string? SendKey { get; }
}
