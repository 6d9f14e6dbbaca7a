/*
 * Hands the newly set language to handlers as given, without validating its format.
 */
namespace Welkor.Metrics.Analytics;

public class SetGameLanguageEventArgs : HooksBaseEventArgs
{
    public SetGameLanguageEventArgs(string? inGameLanguage)
    {
        InGameLanguage = inGameLanguage;
    }

    public string? InGameLanguage { get; }
}
