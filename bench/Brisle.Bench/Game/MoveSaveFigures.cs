using System.Diagnostics;
using Brisle.Board.Engine;
using Brisle.Platform.Engine;

namespace Brisle.Bench.Game;

/// <summary>
/// The frame-thread cost of a move's save as the action log grows: a headless card table whose log is
/// filled to a given length, then frames in each of which one action is registered (which saves the game
/// as a move does: board, action log, score, one store write asked for). Figures per log length: the
/// frame's time (median, p99) and the bytes the frame thread allocates. Goals: under 1 ms at 10,000
/// actions and no more than twice the time at 10; allocation independent of the log's length.
/// </summary>
internal static class MoveSaveFigures
{
    public const string Flag = "--move-figures";
    private const int Moves = 400;

    public static void Run()
    {
        foreach (int actions in new[] { 10, 1_000, 3_000, 10_000 }) Measure(actions);
    }

    private sealed class Mover : Component
    {
        public GameEngine? Engine;
        public bool Armed;
        private int n;

        protected internal override void OnUpdate()
        {
            if (!Armed) return;
            Armed = false;
            Engine!.RegisterGameAction(new GameAction { FromCardHolderRawIndex = 104, ToCardHolderRawIndex = 101 + n++ % 9, CardRawIndex = 23 });
        }
    }

    private static void Measure(int actions)
    {
        using var table = new CardTable(SuitCount.One, seed: 7);
        GameEngine engine = table.Board.GameEngine;
        List<GameAction> log = engine.GetGameActions().gameActions;
        for (int i = log.Count; i < actions; i++)
            log.Add(new GameAction { FromCardHolderRawIndex = 100 + i % 10, ToCardHolderRawIndex = 100 + (i + 3) % 10, CardRawIndex = 1 + i % 104, DidBreakHolderStructure = i % 7 == 0 });
        engine.SaveGame();
        table.Host.Preferences.Save();
        Mover mover = table.Scene.CreateObject("mover").AddComponent<Mover>();
        mover.Engine = engine;
        table.Scene.Step(1f / 60f);

        var ticks = new long[Moves];
        long bytes = 0;
        for (int i = -50; i < Moves; i++)
        {
            mover.Armed = true;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            table.Scene.Step(1f / 60f);
            long elapsed = Stopwatch.GetTimestamp() - start;
            if (i < 0) continue;
            ticks[i] = elapsed;
            bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
            // A frame at 60 per second leaves the writer this long before the next move.
            Thread.Sleep(16);
        }
        Array.Sort(ticks);
        double Us(long t) => t * 1_000_000.0 / Stopwatch.Frequency;
        long fileBytes = new FileInfo(table.Host.Preferences.Path).Length;
        Console.WriteLine($"{actions,6} actions: move frame median {Us(ticks[Moves / 2]),8:F1} us, p99 {Us(ticks[Moves * 99 / 100]),8:F1} us, " +
            $"{bytes / (double)Moves,9:F0} B allocated on the frame thread per move, store file {fileBytes:N0} B");
    }
}
