/*
 * Identifies the local notification that was clicked by template name and id, both passed through
 * unchecked and possibly null.
 */
namespace Welkor.Metrics.Analytics;

public class LocalNotificationClickedEventArgs : HooksBaseEventArgs
{
    public LocalNotificationClickedEventArgs(string? templateName, string? notificationId)
    {
        TemplateName = templateName;
        NotificationId = notificationId;
    }

    public string? TemplateName { get; }

    public string? NotificationId { get; }
}
