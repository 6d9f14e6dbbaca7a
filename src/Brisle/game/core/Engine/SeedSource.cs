using Brisle.Platform.Engine;

namespace Brisle.Board.Engine;

/// <summary>
/// Where a new deal's seed comes from: the engine's integer random range, lower bound included and upper
/// bound excluded.
/// </summary>
internal static class SeedSource
{
    public static int Next(int minInclusive, int maxExclusive) =>
        Host.IsSet ? EngineRandom.Of(Host.Current).Range(minInclusive, maxExclusive) : Random.Shared.Next(minInclusive, maxExclusive);
}
