/*
 * Asks whether a level-up should be tracked, without giving the level.
 */
namespace Welkor.Metrics.Analytics;

public class LevelUpSamplerEventArgs : SamplerBaseEventArgs
{
}
