using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Brisle.Board.Engine;

namespace Brisle.Bench.Game;

/// <summary>A whole game played by autoplay, headless and without animations, from the deal until autoplay ends.</summary>
[SimpleJob(RunStrategy.Monitoring, iterationCount: 5, warmupCount: 1)]
public class AutoPlayGameBenchmark
{
    private CardTable table = null!;

    [Params(SuitCount.One, SuitCount.Four)]
    public SuitCount Suits { get; set; }

    [IterationSetup]
    public void Setup() => table = new CardTable(Suits, seed: 7);

    [IterationCleanup]
    public void Cleanup() => table.Dispose();

    /// <summary>Returns the moves made; steps simulated seconds (no real waiting) until autoplay stops.</summary>
    [Benchmark]
    public int PlayToEnd()
    {
        table.Board.AutoPlay();
        for (int i = 0; i < 3600 && table.Board.IsAutoPlaying; i++) table.Scene.StepSeconds(0.5f, 0.05f);
        return table.Board.GameEngine.GetCurrentGameScore().MoveCount;
    }
}
