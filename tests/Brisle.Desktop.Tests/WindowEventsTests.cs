using Brisle.Platform.Engine;
using Brisle.Platform.Storage;

namespace Brisle.Desktop.Tests;

public sealed class WindowEventsTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "brisle-events-" + Guid.NewGuid().ToString("N"));
    private readonly ManualClock clock = new();
    private readonly Scene scene;
    private readonly WindowEvents events;
    private readonly Recorder recorder;

    public WindowEventsTests()
    {
        scene = new Scene(new HostContext(dir, clock));
        events = new WindowEvents(scene);
        recorder = scene.CreateObject("recorder").AddComponent<Recorder>();
    }

    public void Dispose() => Directory.Delete(dir, true);

    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        public float SecondsSeen;

        protected override void OnUpdate()
        {
            Calls.Add("update");
            SecondsSeen += Scene.Time.DeltaTime;
        }

        protected override void OnApplicationPause(bool paused) => Calls.Add(paused ? "pause" : "resume");
        protected override void OnApplicationFocus(bool focused) => Calls.Add(focused ? "focus" : "blur");

        protected override void OnApplicationQuit()
        {
            Calls.Add("quit");
            Scene.Host.Preferences.SetInt("written at quit", 1);
        }

        protected override void OnDestroyed() => Calls.Add("destroyed");
    }

    // The desktop loop: observe the window, run a frame only when asked to, a real 1/60 s apart.
    private void Tick(bool minimised, bool focused)
    {
        clock.Advance(1.0 / 60.0);
        if (events.Observe(minimised, focused)) scene.Step();
    }

    [Fact]
    public void AMinimisedWindowIsPausedAndRunsNoFramesUntilRestored()
    {
        Tick(false, true);
        Tick(false, true);
        recorder.Calls.Clear();
        float before = recorder.SecondsSeen;

        Tick(true, false);
        for (int i = 0; i < 600; i++) Tick(true, false);
        Assert.Equal(new[] { "pause", "blur", "update" }, recorder.Calls);

        recorder.Calls.Clear();
        Tick(false, false);
        Tick(false, true);
        Assert.Equal(new[] { "resume", "update", "focus", "update" }, recorder.Calls);
        // Ten seconds away reach the game as at most the frame-delta cap, not one huge frame.
        Assert.InRange(recorder.SecondsSeen - before, 0f, 2f / 60f + scene.Time.MaximumDeltaTime + 1e-4f);
    }

    [Fact]
    public void FocusChangesOfAShownWindowAreFocusEventsAndFramesGoOn()
    {
        Tick(false, true);
        Tick(false, false);
        Tick(false, false);
        Tick(false, true);
        Assert.Equal(new[] { "update", "blur", "update", "update", "focus", "update" }, recorder.Calls);
        Assert.False(scene.IsPaused);
    }

    [Fact]
    public void QuitRunsTheQuitCallsThenSavesWhatTheyWrote()
    {
        Tick(false, true);
        WindowEvents.Quit(scene);

        Assert.Equal(new[] { "update", "quit", "destroyed" }, recorder.Calls);
        Assert.True(scene.QuitRequested);
        var reloaded = new PreferenceStore(Path.Combine(dir, PreferenceStore.FileName), new AppLog());
        Assert.Equal(1, reloaded.GetInt("written at quit"));
    }
}
