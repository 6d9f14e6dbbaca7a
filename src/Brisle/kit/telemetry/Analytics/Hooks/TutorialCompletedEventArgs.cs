/*
 * Hands the finished tutorial's name to handlers, which may be null.
 */
namespace Welkor.Metrics.Analytics;

public class TutorialCompletedEventArgs : HooksBaseEventArgs
{
    public TutorialCompletedEventArgs(string? tutorialName)
    {
        TutorialName = tutorialName;
    }

    public string? TutorialName { get; }
}
