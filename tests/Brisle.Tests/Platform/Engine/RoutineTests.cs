/*
 * Checks routines, which are iterators that a component runs step by step across frames. The first
 * step runs inside StartRoutine, and the value it yields decides when the next one runs. In a
 * frame the updates come first, then the routine pass, then the end of frame calls, and last the
 * routines that wait for the end of the frame. The owner component and the Steps iterator write to
 * one shared log, so the lists show how routines and component calls interleave.
 */
using System.Collections;
using Brisle.Platform.Engine;

namespace Brisle.Tests.Platform.Engine;

public class RoutineTests : IDisposable
{
    private readonly SceneHarness h = new();
    private readonly List<string> log = new();
    private readonly Host owner;

    public RoutineTests()
    {
        owner = h.Scene.CreateObject("owner").AddComponent<Host>();
        // Set after AddComponent, which is early enough, as the log is first used when a frame
        // runs.
        owner.Log = log;
    }

    public void Dispose() => h.Dispose();

    private sealed class Host : Component
    {
        public List<string> Log = null!;
        protected internal override void OnUpdate() => Log.Add("update");
        protected internal override void OnEndOfFrame() => Log.Add("end of frame");
    }

    /// <summary>
    /// Yields once with the given wait, so "resumed" in the log marks the moment that wait was
    /// over.
    /// </summary>
    private IEnumerator Steps(object? wait, string name = "r")
    {
        log.Add($"{name} first");
        yield return wait;
        log.Add($"{name} resumed");
    }

    [Fact]
    public void FirstStepRunsInsideTheStartCall()
    {
        RoutineHandle r = owner.StartRoutine(Steps(null));
        Assert.Equal(new[] { "r first" }, log);
        Assert.True(r.IsRunning);
        h.Frame();
        Assert.Equal(new[] { "r first", "update", "r resumed", "end of frame" }, log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void EndOfFrameWaitResumesAfterTheEndOfFrameCalls()
    {
        h.Frame();
        log.Clear();
        owner.StartRoutine(Steps(Wait.EndOfFrame));
        h.Frame();
        // The wait can end in the same frame in which the routine was started, but after the end
        // of frame call of the component.
        Assert.Equal(new[] { "r first", "update", "end of frame", "r resumed" }, log);
    }

    /// <summary>
    /// The wait is 0.5 seconds and a frame lasts 0.25, so two frames are enough at scale 1. At
    /// scale 0.5 a frame counts for 0.125 and it takes four. At scale 0 a scaled wait never ends,
    /// shown as -1, while a real wait takes two frames at either scale.
    /// </summary>
    public static TheoryData<string, float, float, int> TimedWaits => new()
    {
        // wait kind, time scale, frame length, frames after which it has resumed
        { "seconds", 1f, 0.25f, 2 },
        { "seconds", 0.5f, 0.25f, 4 },
        { "seconds", 0f, 0.25f, -1 },
        { "real", 0f, 0.25f, 2 },
        { "real", 2f, 0.25f, 2 },
    };

    [Theory]
    [MemberData(nameof(TimedWaits))]
    public void SecondWaitsUseScaledOrRealTime(string kind, float timeScale, float frame, int resumedAfter)
    {
        h.Scene.Time.TimeScale = timeScale;
        owner.StartRoutine(Steps(kind == "real" ? Wait.RealSeconds(0.5f) : Wait.Seconds(0.5f)));
        for (int i = 1; i <= 6; i++)
        {
            h.Frame(frame);
            bool resumed = log.Contains("r resumed");
            // Checked after each frame, so resuming too early fails as well as too late.
            Assert.Equal(resumedAfter != -1 && i >= resumedAfter, resumed);
        }
    }

    [Fact]
    public void ConditionAndOtherRoutineWaits()
    {
        bool open = false;
        RoutineHandle gate = owner.StartRoutine(Steps(Wait.Until(() => open), "gate"));
        // Yielding a handle waits until that other routine has ended.
        owner.StartRoutine(Steps(gate, "follower"));
        h.Frame(); h.Frame();
        // The condition stays false over two frames, so the gate holds, and with it the follower.
        Assert.DoesNotContain("gate resumed", log);
        open = true;
        h.Frame();
        Assert.Contains("gate resumed", log);
        // The follower gets one more frame after the gate has ended. The test does not fix whether
        // it resumes in this frame or already in the one before.
        h.Frame();
        Assert.Contains("follower resumed", log);
    }

    [Fact]
    public void StopByHandleAndStopAll()
    {
        RoutineHandle a = owner.StartRoutine(Steps(null, "a"));
        owner.StartRoutine(Steps(null, "b"));
        owner.StartRoutine(Steps(null, "c"));
        owner.StopRoutine(a);
        Assert.False(a.IsRunning);
        owner.StopAllRoutines();
        h.Frame();
        // The first steps ran inside the start calls, before anything was stopped. None of the
        // three resumes afterwards.
        Assert.Equal(new[] { "a first", "b first", "c first", "update", "end of frame" }, log);
    }

    private sealed class StartsInUpdate : Component
    {
        public Func<IEnumerator>? Routine;
        protected internal override void OnUpdate()
        {
            if (Routine == null) return;
            StartRoutine(Routine());
            // Cleared after use, so the routine is started in a single update and not again in
            // each frame.
            Routine = null;
        }
    }

    /// <summary>
    /// Each of these waits is already over or needs no more than the next frame, so an early resume
    /// would show.
    /// </summary>
    public static TheoryData<string> NextFrameWaits => new() { "null", "next frame", "zero seconds", "condition already true" };

    [Theory]
    [MemberData(nameof(NextFrameWaits))]
    public void ARoutineStartedDuringAnUpdateWaitsForTheNextFrameNotTheRoutinePassOfThisOne(string kind)
    {
        object? wait = kind switch
        {
            "null" => null,
            "next frame" => Wait.NextFrame,
            "zero seconds" => Wait.Seconds(0f),
            _ => Wait.Until(() => true),
        };
        h.Frame();
        log.Clear();
        // Made after the owner, so the owner's update is logged first. This component writes no
        // entries of its own.
        var starter = h.Scene.CreateObject("starter").AddComponent<StartsInUpdate>();
        starter.Routine = () => Steps(wait);
        h.Frame();
        // The routine pass follows the updates in the same frame, yet it must leave out a routine
        // that was started during them.
        Assert.Equal(new[] { "update", "r first", "end of frame" }, log);
        h.Frame();
        Assert.Equal(new[] { "update", "r first", "end of frame", "update", "r resumed", "end of frame" }, log);
    }

    /// <summary>
    /// Fails in its second step, so the exception is raised in the routine pass and not in the
    /// StartRoutine call.
    /// </summary>
    private IEnumerator Throws()
    {
        log.Add("before");
        yield return null;
        throw new InvalidOperationException("step failed");
    }

    [Fact]
    public void ThrowingStepEndsItsRoutineAndTheOthersGoOn()
    {
        RoutineHandle bad = owner.StartRoutine(Throws());
        owner.StartRoutine(Steps(null));
        h.Frame();
        Assert.False(bad.IsRunning);
        // The second routine was started after the failing one and still gets its step in the same
        // frame.
        Assert.Contains("r resumed", log);
        Assert.Contains(h.Exceptions, m => m.Contains("step failed"));
    }

    [Fact]
    public void HidingTheOwnerStopsItsRoutines()
    {
        RoutineHandle r = owner.StartRoutine(Steps(null));
        // The field is the component and its Owner is the scene object, so this hides the object.
        owner.Owner.SetActive(false);
        h.Frame();
        Assert.False(r.IsRunning);
        // Hiding ends the routine instead of pausing it, so the step that was due in this frame is
        // not run.
        Assert.DoesNotContain("r resumed", log);
    }
}
