/*
 * Checks the events a scene delivers from outside the game loop (pause, focus and quit) and how a
 * stalled frame is limited. Posted pause and focus changes are held until the next frame, while
 * Quit acts inside the call. Each test gets its own harness, whose scene is driven by Frame or
 * Step, and Recorder components keep the calls they receive in order.
 */
using Brisle.Platform.Engine;

namespace Brisle.Tests.Platform.Engine;

public class ApplicationEventsTests : IDisposable
{
    private readonly SceneHarness h = new();

    public void Dispose() => h.Dispose();

    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void OnUpdate() => Calls.Add("update");
        protected internal override void OnApplicationPause(bool paused) => Calls.Add(paused ? "pause" : "resume");
        protected internal override void OnApplicationFocus(bool focused) => Calls.Add(focused ? "focus" : "blur");
        /// <summary>
        /// Records whether the owner still exists when the quit call arrives, so quitting after
        /// destruction would show up as "quit late".
        /// </summary>
        protected internal override void OnApplicationQuit() => Calls.Add("quit " + (Owner.IsDestroyed ? "late" : "live"));
        protected internal override void OnDestroyed() => Calls.Add("destroyed");
    }

    [Fact]
    public void PauseAndFocusArriveAtTheStartOfTheNextFrameAndOnlyOnActiveObjects()
    {
        Recorder shown = h.Scene.CreateObject("shown").AddComponent<Recorder>();
        SceneObject hiddenObject = h.Scene.CreateObject("hidden");
        Recorder hidden = hiddenObject.AddComponent<Recorder>();
        hiddenObject.SetActive(false);
        h.Frame();
        shown.Calls.Clear();

        h.Scene.PostFocus(false);
        h.Scene.PostPause(true);
        // Posting changes nothing by itself: neither the component nor IsPaused sees it until a
        // frame runs.
        Assert.Empty(shown.Calls);
        Assert.False(h.Scene.IsPaused);

        h.Frame();
        h.Scene.PostPause(false);
        h.Scene.PostFocus(true);
        h.Frame();

        // Within a frame the events come in the order they were posted, ahead of the update. The
        // update still runs in the frame that delivers the pause.
        Assert.Equal(new[] { "blur", "pause", "update", "resume", "focus", "update" }, shown.Calls);
        Assert.Empty(hidden.Calls);
        Assert.False(h.Scene.IsPaused);
        Assert.True(h.Scene.HasFocus);
    }

    [Fact]
    public void QuitRunsEveryQuitCallBeforeAnyObjectIsDestroyedAndEndsTheFrames()
    {
        Recorder first = h.Scene.CreateObject("a").AddComponent<Recorder>();
        Recorder second = h.Scene.CreateObject("b").AddComponent<Recorder>();
        var order = new List<string>();
        // The text is built when the hook runs, so the number shows how far quitting had got. Both
        // lists are cleared before Quit, so 2 means that both quit calls were done and no
        // destroyed call had been made.
        h.Scene.AddQuitHook(() => order.Add($"hook after {first.Calls.Count + second.Calls.Count} calls"));
        h.Frame();
        first.Calls.Clear();
        second.Calls.Clear();

        h.Scene.Quit();
        // A second Quit and a later frame must add no calls, which the exact lists below prove.
        h.Scene.Quit();
        h.Frame();

        Assert.Equal(new[] { "quit live", "destroyed" }, first.Calls);
        Assert.Equal(new[] { "quit live", "destroyed" }, second.Calls);
        Assert.Equal(new[] { "hook after 2 calls" }, order);
        Assert.True(h.Scene.QuitRequested);
        Assert.Empty(h.Scene.Objects);
    }

    [Theory]
    // real seconds of the frame, time scale, expected scaled delta, expected unscaled delta
    [InlineData(1 / 60.0, 1f, 1f / 60f, 1f / 60f)]
    [InlineData(0.25, 0.5f, 0.125f, 0.25f)]
    // A stalled window: ten seconds reach the game as one capped frame; the real time still moves on.
    [InlineData(10.0, 1f, 1f / 3f, 1f / 3f)]
    [InlineData(10.0, 0f, 0f, 1f / 3f)]
    public void AStalledFrameIsHeldToTheMaximumDelta(double realSeconds, float timeScale, float scaled, float unscaled)
    {
        // The first step sets the starting point. It adds no game time, as the last assertion
        // expects Time to equal the delta of the second step alone.
        h.Scene.Step();
        double startReal = h.Scene.Time.RealSeconds;
        h.Scene.Time.TimeScale = timeScale;

        h.Clock.Advance(realSeconds);
        h.Scene.Step();

        FrameTime time = h.Scene.Time;
        Assert.Equal(1f / 3f, time.MaximumDeltaTime);
        // The cap comes before the scale: ten seconds at scale 1 give 1/3, while 0.25 is below the
        // cap and becomes 0.125 at scale 0.5.
        Assert.Equal(scaled, time.DeltaTime, 5);
        Assert.Equal(unscaled, time.UnscaledDeltaTime, 5);
        // The frame duration and the real time are not capped, so a ten second stall is still
        // reported as ten seconds.
        Assert.Equal((float)realSeconds, time.LastFrameDuration, 5);
        Assert.Equal(startReal + realSeconds, time.RealSeconds, 6);
        Assert.Equal(scaled, time.Time, 5);
    }
}
