/*
 * Asks whether completing the named tutorial should be tracked; the name may be null.
 */
namespace Welkor.Metrics.Analytics;

public class TutorialCompletedSamplerEventArgs : SamplerBaseEventArgs
{
    public TutorialCompletedSamplerEventArgs(string? tutorialName)
    {
        TutorialName = tutorialName;
    }

    public string? TutorialName { get; }
}
