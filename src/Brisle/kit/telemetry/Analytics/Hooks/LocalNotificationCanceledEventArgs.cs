/*
 * Identifies a canceled local notification by template name and id; either may be null, since the
 * constructor checks neither.
 */
namespace Welkor.Metrics.Analytics;

public class LocalNotificationCanceledEventArgs : HooksBaseEventArgs
{
    public LocalNotificationCanceledEventArgs(string? templateName, string? notificationId)
    {
        TemplateName = templateName;
        NotificationId = notificationId;
    }

    public string? TemplateName { get; }

    public string? NotificationId { get; }
}
