using BenchmarkDotNet.Running;
using Brisle.Bench;

// Run all: dotnet run -c Release --project bench/Brisle.Bench -- --filter '*'
// Quick allocation check of the board frame: dotnet run -c Release --project bench/Brisle.Bench -- --frame-allocations
if (args.Length == 1 && args[0] == "--frame-allocations")
{
    using var board = new BoardScene();
    for (int i = 0; i < 300; i++) board.Frame();
    const int frames = 1000;
    long before = GC.GetAllocatedBytesForCurrentThread();
    var watch = System.Diagnostics.Stopwatch.StartNew();
    for (int i = 0; i < frames; i++) board.Frame();
    watch.Stop();
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    Console.WriteLine($"board frame: {bytes / (double)frames:F1} bytes allocated, {watch.Elapsed.TotalMilliseconds * 1000 / frames:F1} us per frame");
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program;
