using BenchmarkDotNet.Attributes;

namespace Brisle.Bench.Game;

/// <summary>One steady headless frame of the whole game after the deal. Goal: 0 bytes allocated.</summary>
[MemoryDiagnoser]
public class GameFrameBenchmark
{
    private GameScene game = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = new GameScene();
        for (int i = 0; i < 120; i++) game.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark]
    public void HeadlessGameFrame() => game.Frame();
}
