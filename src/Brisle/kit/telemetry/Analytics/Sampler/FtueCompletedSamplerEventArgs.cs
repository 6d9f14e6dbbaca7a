/*
 * Asks whether FTUE completion should be tracked; only Tracked matters.
 */
namespace Welkor.Metrics.Analytics;

public class FtueCompletedSamplerEventArgs : SamplerBaseEventArgs
{
}
