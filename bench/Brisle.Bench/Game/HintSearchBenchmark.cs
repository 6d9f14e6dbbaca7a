using BenchmarkDotNet.Attributes;
using Brisle.Board.Engine;
using Brisle.HintShuffle;

namespace Brisle.Bench.Game;

/// <summary>One hint search on a mid-game board. Goal: well under 1 ms median, so a hint never delays a frame.</summary>
[MemoryDiagnoser]
public class HintSearchBenchmark
{
    private CardTable table = null!;

    [Params(SuitCount.One, SuitCount.Two, SuitCount.Four)]
    public SuitCount Suits { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        table = new CardTable(Suits, seed: 42);
        table.PlayToMidGame(moves: 12);
    }

    [GlobalCleanup]
    public void Cleanup() => table.Dispose();

    [Benchmark]
    public int Search()
    {
        List<Hint> hints = Suits == SuitCount.One ? table.Hints.GetHintsFor1Suit() : table.Hints.GetHintsForMultipleSuits();
        return hints.Count;
    }
}
