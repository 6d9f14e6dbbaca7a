/*
 * Checks the game clock: when it ticks, what holds it, and how the game's duration is stored and
 * restored. NewScene puts a TessarineStopwatch into a scene, and the tests move time by stepping
 * that scene, so no real time has to pass. Blockers reach the stopwatch as broadcast messages,
 * while GameEngine starts it at the first move. The restore tests use two hosts in turn on one
 * data path, the second standing for a restart.
 */
using Brisle.Board.Engine;
using Brisle.Platform.Engine;
using Brisle.Utilities;

namespace Brisle.Tests.game.core.Engine;

public class StopwatchTests
{
    /// <summary>
    /// Keeps the reported seconds in the order they arrive, so a skipped or repeated second shows
    /// up.
    /// </summary>
    private sealed class Recorder : ITessarineStopwatchSubscriber
    {
        public readonly List<int> Ticks = new();
        public void Tick(int time) => Ticks.Add(time);
    }

    private static (Scene, TessarineStopwatch) NewScene(GameTestHost host)
    {
        var scene = new Scene(host.Context);
        SceneObject obj = scene.CreateObject("stopwatch");
        obj.Tag = TessarineStopwatch.SceneTag;
        obj.AddComponent<TessarineStopwatch>();
        // Gives the new component a frame before MainStopwatch is read, and a length of zero adds
        // nothing to the clock.
        scene.Step(0f);
        return (scene, TessarineStopwatch.MainStopwatch!);
    }

    [Fact]
    public void ReportsEachNewWholeSecondAndOnlyTheLaterOfTwoCrossedInOneFrame()
    {
        using var host = new GameTestHost();
        (Scene scene, TessarineStopwatch stopwatch) = NewScene(host);
        var recorder = new Recorder();
        stopwatch.AddSubscriber(recorder);
        scene.StepSeconds(1f);
        Assert.Empty(recorder.Ticks); // not started

        stopwatch.StartTimer();
        scene.StepSeconds(2.05f, 0.25f);
        Assert.Equal(new[] { 1, 2 }, recorder.Ticks);
        // The longest allowed frame is raised so that the next step of 2.5 seconds counts in full.
        // It takes the clock from about 2 to about 4.5, past both 3 and 4, and only 4 is reported.
        scene.Time.MaximumDeltaTime = 5f;
        scene.Step(2.5f);
        Assert.Equal(new[] { 1, 2, 4 }, recorder.Ticks);
    }

    [Fact]
    public void ABlockerHoldsTheClockWithoutResettingIt()
    {
        using var host = new GameTestHost();
        (Scene scene, TessarineStopwatch stopwatch) = NewScene(host);
        var recorder = new Recorder();
        stopwatch.AddSubscriber(recorder);
        stopwatch.StartTimer();
        scene.StepSeconds(1.5f, 0.25f);
        TessarineMessenger.Broadcast(TessarineMessengerEvents.StopwatchAddBlocker, TessarineStopwatch.StopwatchBlocker.Settings);
        scene.StepSeconds(5f, 0.25f);
        Assert.Equal(new[] { 1 }, recorder.Ticks);
        TessarineMessenger.Broadcast(TessarineMessengerEvents.StopwatchRemoveBlocker, TessarineStopwatch.StopwatchBlocker.Settings);
        // The clock was held at 1.5, so half a second more brings it to 2. The five blocked
        // seconds count for nothing.
        scene.StepSeconds(0.5f, 0.25f);
        Assert.Equal(new[] { 1, 2 }, recorder.Ticks);
    }

    [Fact]
    public void ARestoredGameWithoutMovesWaitsForItsFirstMoveToStartTheClock()
    {
        string data;
        using (var before = new GameTestHost())
        {
            data = before.DataPath;
            var dealt = new FakeBoard();
            var first = new GameEngine(dealt);
            dealt.DealFrom(first.NewGame(SuitCount.One));
            // Saved after the deal with no move registered, which is the state the second host
            // restores.
            first.SaveGame();
        }
        using var host = new GameTestHost(data);
        (Scene scene, TessarineStopwatch stopwatch) = NewScene(host);
        var engine = new GameEngine(new FakeBoard());
        engine.LoadGame();
        // A clock started by loading would have counted two seconds by now.
        scene.StepSeconds(2f, 0.25f);
        Assert.False(stopwatch.IsRunning);
        engine.RegisterGameAction(new GameAction { FromCardHolderRawIndex = 999 });
        Assert.True(stopwatch.IsRunning);
        scene.StepSeconds(1.1f, 0.25f);
        // Only the 1.1 seconds after the move count, not the two before it.
        Assert.Equal(1, host.Prefs.GetInt("GameDuration"));
    }

    [Fact]
    public void TheDurationIsStoredEverySecondFromTheFirstMoveAndARestoredGameContinues()
    {
        string data;
        using (var host = new GameTestHost())
        {
            data = host.DataPath;
            (Scene scene, _) = NewScene(host);
            var board = new FakeBoard();
            var engine = new GameEngine(board);
            board.DealFrom(engine.NewGame(SuitCount.One));
            engine.SaveGame();
            scene.StepSeconds(3f, 0.25f);
            Assert.Equal(0, host.Prefs.GetInt("GameDuration")); // no move yet

            engine.RegisterGameAction(new GameAction { FromCardHolderRawIndex = 999 });
            scene.StepSeconds(3.1f, 0.25f);
            Assert.Equal(3, engine.GetCurrentGameScore().Duration);
            // Writes may still be under way when the step returns, so they are waited for before
            // the state is checked.
            Assert.True(host.Prefs.WaitForWrites(TimeSpan.FromSeconds(10)));
            Assert.False(host.Prefs.IsDirty); // each second is flushed
        }
        using (var host = new GameTestHost(data))
        {
            (Scene scene, _) = NewScene(host);
            var engine = new GameEngine(new FakeBoard());
            engine.LoadGame();
            Assert.Equal(3, engine.GetCurrentGameScore().Duration);
            // Unlike a game without moves, this one runs on right after loading, with no new
            // action: 3 stored seconds and 2.1 more give 5.
            scene.StepSeconds(2.1f, 0.25f);
            Assert.Equal(5, host.Prefs.GetInt("GameDuration"));
        }
    }
}
