using BenchmarkDotNet.Attributes;
using Brisle.Board.Engine;
using Brisle.HintShuffle;

namespace Brisle.Bench.Game;

/// <summary>
/// One hint search, on a mid-game board that has moves to find for each suit count, and on the worst board
/// the table can hold. Goal: well under 1 ms median, so a hint never delays a frame.
/// </summary>
[MemoryDiagnoser]
public class HintSearchBenchmark
{
    private const int MidGameMoves = 30;
    private CardTable table = null!;

    public enum Position { MidGame, Worst }

    [Params(SuitCount.One, SuitCount.Two, SuitCount.Four)]
    public SuitCount Suits { get; set; }

    [Params(Position.MidGame, Position.Worst)]
    public Position Board { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        table = Open(Suits, Board);
        // A search that finds nothing times an empty scan: refuse such a board rather than report it.
        int found = Search();
        if (found == 0) throw new InvalidOperationException($"the {Board} board of {Suits} has no hints");
        Console.WriteLine($"// {Suits} {Board}: {found} hints");
    }

    /// <summary>The first seed from 42 whose game reaches the middle with moves left (or the worst board).</summary>
    public static CardTable Open(SuitCount suits, Position position)
    {
        for (int seed = 42; ; seed++)
        {
            var table = new CardTable(suits, seed);
            if (position == Position.Worst)
            {
                table.ArrangeWorstBoard();
                return table;
            }
            if (table.PlayToMidGameWithHints(MidGameMoves)) return table;
            table.Dispose();
        }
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
