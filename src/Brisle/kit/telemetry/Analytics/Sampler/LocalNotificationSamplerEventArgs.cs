/*
 * Asks whether a local notification fact should be tracked, identified by template only.
 */
namespace Welkor.Metrics.Analytics;

public class LocalNotificationSamplerEventArgs : SamplerBaseEventArgs
{
    public LocalNotificationSamplerEventArgs(string? templateName)
    {
        TemplateName = templateName;
    }

    public string? TemplateName { get; }
}
