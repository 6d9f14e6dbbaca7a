using BenchmarkDotNet.Running;
using Brisle.Bench;

// Run all: dotnet run -c Release --project bench/Brisle.Bench -- --filter '*'
// Quick allocation checks of a steady frame: dotnet run -c Release --project bench/Brisle.Bench -- --frame-allocations
// (the board), --canvas-allocations (the 40-row canvas of CanvasFrameBenchmark) or --game-allocations
// (the whole game with its screens, camera framing, back key and touch kit, settled)
// The file logger's lines per second and Log call percentiles: ... -- --logger-figures
// The remote log through faults and stopped runs, entries lost and delivered again: ... -- --log-figures
// The web layer: a frame with 100 requests in flight, the kit's cost per request over the plain client: ... -- --web-figures
// The advertising controller: a steady frame with ads initialised, a new-game click's extra cost: ... -- --ads-figures
// The service client against every fault of the fake services: ... -- --service-figures
// Main-thread time a login from a stored session adds to frame one: ... -- --login-figures
// One tracking sender and the login's tracking handler on a logged-in device: ... -- --wtrack-figures
// A move's frame-thread cost and allocation at 10 to 10,000 logged actions: ... -- --move-figures
// Main-thread time of a feedback send with 1.5 MiB of logs: ... -- --feedback-figures
if (args.Length == 1 && args[0] == "--frame-allocations")
{
    using var board = new BoardScene();
    Measure("board frame", board.Frame);
    return;
}
if (args.Length == 1 && args[0] == "--canvas-allocations")
{
    var canvas = new CanvasFrameBenchmark();
    canvas.Setup();
    Measure("canvas frame", canvas.HeadlessCanvasFrame);
    canvas.Cleanup();
    return;
}

if (args.Length == 1 && args[0] == "--game-allocations")
{
    using var game = new Brisle.Bench.Game.GameScene();
    Measure("game frame", game.Frame);
    return;
}

if (args.Length == 1 && args[0] == Brisle.Bench.Operations.WTrackFigures.Flag)
{
    Brisle.Bench.Operations.WTrackFigures.Run();
    return;
}

if (args.Length == 1 && args[0] == Brisle.Bench.Operations.LoginFigures.Flag)
{
    Brisle.Bench.Operations.LoginFigures.Run();
    return;
}
if (args.Length == 1 && args[0] == Brisle.Bench.Services.ServiceFigures.Flag)
{
    Brisle.Bench.Services.ServiceFigures.Run();
    return;
}
if (args.Length == 1 && args[0] == Brisle.Bench.Game.MoveSaveFigures.Flag)
{
    Brisle.Bench.Game.MoveSaveFigures.Run();
    return;
}
if (args.Length == 1 && args[0] == Brisle.Bench.Game.FeedbackFigures.Flag)
{
    Brisle.Bench.Game.FeedbackFigures.Run();
    return;
}
if (args.Length == 1 && args[0] == Brisle.Bench.Game.LoggerFigures.Flag)
{
    Brisle.Bench.Game.LoggerFigures.Run();
    return;
}

if (args.Length == 1 && args[0] == Brisle.Bench.Telemetry.LogFigures.Flag)
{
    Brisle.Bench.Telemetry.LogFigures.Run();
    return;
}

if (args.Length == 1 && args[0] == Brisle.Bench.Game.AdsFigures.Flag)
{
    Brisle.Bench.Game.AdsFigures.Run();
    return;
}

if (args.Length == 1 && args[0] == Brisle.Bench.Net.WebFigures.Flag)
{
    Brisle.Bench.Net.WebFigures.Run();
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

static void Measure(string name, Action frame)
{
    for (int i = 0; i < 300; i++) frame();
    const int frames = 1000;
    long before = GC.GetAllocatedBytesForCurrentThread();
    var watch = System.Diagnostics.Stopwatch.StartNew();
    for (int i = 0; i < frames; i++) frame();
    watch.Stop();
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    Console.WriteLine($"{name}: {bytes / (double)frames:F1} bytes allocated, {watch.Elapsed.TotalMilliseconds * 1000 / frames:F1} us per frame");
}

public partial class Program;
