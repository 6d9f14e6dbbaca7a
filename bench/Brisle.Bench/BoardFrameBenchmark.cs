using BenchmarkDotNet.Attributes;

namespace Brisle.Bench;

/// <summary>One headless frame of the full board with tweens running. Goal: well under 1 ms, and 0 bytes allocated.</summary>
[MemoryDiagnoser]
public class BoardFrameBenchmark
{
    private BoardScene board = null!;

    [GlobalSetup]
    public void Setup()
    {
        board = new BoardScene();
        for (int i = 0; i < 120; i++) board.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => board.Dispose();

    [Benchmark]
    public void HeadlessBoardFrame() => board.Frame();
}
