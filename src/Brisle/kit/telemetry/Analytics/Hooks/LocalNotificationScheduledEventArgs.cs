/*
 * Identifies a scheduled local notification and its delivery time.
 */
namespace Welkor.Metrics.Analytics;

public class LocalNotificationScheduledEventArgs : HooksBaseEventArgs
{
    public LocalNotificationScheduledEventArgs(string? templateName, string? notificationId, DateTime utcDeliveryTime)
    {
        TemplateName = templateName;
        NotificationId = notificationId;
        UtcDeliveryTime = utcDeliveryTime;
    }

    public string? TemplateName { get; }

    public string? NotificationId { get; }

    /// <summary>
    /// Stored without conversion, so the caller must already have turned a local time into UTC.
    /// </summary>
    public DateTime UtcDeliveryTime { get; }
}
