/*
 * Asks whether an economy action should be tracked, giving the currency and path but not the
 * amount or balance.
 */
namespace Welkor.Metrics.Analytics;

public class GameEconomyActionSamplerEventArgs : SamplerBaseEventArgs
{
    public GameEconomyActionSamplerEventArgs(string? currency, string? categoryAndFeaturePath)
    {
        Currency = currency;
        CategoryAndFeaturePath = categoryAndFeaturePath;
    }

    public string? Currency { get; }

    public string? CategoryAndFeaturePath { get; }
}
