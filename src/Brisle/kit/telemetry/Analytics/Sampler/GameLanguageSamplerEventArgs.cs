/*
 * Asks whether a language change should be tracked, without naming the language.
 */
namespace Welkor.Metrics.Analytics;

public class GameLanguageSamplerEventArgs : SamplerBaseEventArgs
{
}
