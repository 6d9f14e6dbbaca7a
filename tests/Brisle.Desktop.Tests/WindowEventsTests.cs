/*
 * Checks how window state and quitting reach a scene. Tick moves a manual clock, passes the
 * window's state to WindowEvents.Observe and steps the scene only when that returns true; a
 * Recorder component lists the callbacks in the order they come, and the tests compare that list.
 * The quit tests add a component that stores jobs in a file queue from its quit callback, then
 * look at the disk or the log once WindowEvents.Quit is back. Host, preferences and queue share
 * one temporary directory per test, which Dispose removes.
 */
using Brisle.Platform.Engine;
using Brisle.Platform.Storage;
using Welkor.Core.Tasks;
using Welkor.Wdk.Services.Common;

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
            // Written from inside the quit callback, so it is on disk afterwards only if the
            // preferences are saved after the callbacks have run.
            Scene.Host.Preferences.SetInt("written at quit", 1);
        }

        protected override void OnDestroyed() => Calls.Add("destroyed");
    }

    // The desktop loop: observe the window, run a frame only when asked to, a real 1/60 s apart.
    private void Tick(bool minimised, bool focused)
    {
        // Time passes even when no frame runs, so 600 minimised ticks put 10 s between two steps
        // of the scene.
        clock.Advance(1.0 / 60.0);
        if (events.Observe(minimised, focused)) scene.Step();
    }

    [Fact]
    public void AMinimisedWindowIsPausedAndRunsNoFramesUntilRestored()
    {
        Tick(false, true);
        Tick(false, true);
        recorder.Calls.Clear();
        // Three updates follow this reading: at minimising, at restoring and at regaining focus.
        // Two may take 1/60 s each and the one after the absence at most MaximumDeltaTime, which
        // is the sum the last assertion allows.
        float before = recorder.SecondsSeen;

        // The first minimised tick still steps the scene once, which gives the single update after
        // pause and blur; the 600 that follow must add nothing.
        Tick(true, false);
        for (int i = 0; i < 600; i++) Tick(true, false);
        Assert.Equal(new[] { "pause", "blur", "update" }, recorder.Calls);

        recorder.Calls.Clear();
        // Restored without focus first, so that resume and focus arrive on separate ticks, each
        // followed by its own update.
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
        // The same state again: an update but no second blur, since events come from changes only.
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
        // A second store reads the file itself, so the value cannot come from the memory of the
        // scene's own store.
        var reloaded = new PreferenceStore(Path.Combine(dir, PreferenceStore.FileName), new AppLog());
        Assert.Equal(1, reloaded.GetInt("written at quit"));
    }

    /// <summary>Stores its jobs when the app quits, as the tracking service's shutdown does.</summary>
    private sealed class QuitJobs : Component
    {
        /// <summary>
        /// Must be set before the scene quits whenever Count is above zero.
        /// </summary>
        public IBatchedJobStorage<string>? Storage;
        public int Count;

        protected override void OnApplicationQuit()
        {
            for (int i = 0; i < Count; i++) Storage!.Store("job " + i);
        }
    }

    /// <summary>With a gate, the queue's worker stays in the reload of a stored line until the gate opens.</summary>
    private sealed class Lines(ManualResetEventSlim? gate = null) : IJobSerializer<string>
    {
        public string Serialize(string job) => job + ",x";

        public string Deserialize(string data, string additional)
        {
            // Blocks the calling thread until the gate is set; without a gate the line is returned
            // at once.
            gate?.Wait();
            return data;
        }
    }

    private FileJobStorage<string> QueueStoringAtQuit(int count, ManualResetEventSlim? gate = null)
    {
        if (gate != null)
        {
            Directory.CreateDirectory(Path.Combine(dir, "queue"));
            // Has to be there before Init: the gate is waited on only in Deserialize, so the queue
            // needs a stored line to reload if it is to get stuck.
            File.WriteAllText(Path.Combine(dir, "queue", "Jobs9.txt"), "stored before,x\n");
        }
        var storage = new FileJobStorage<string>(new ImmediateThreadDispatcher(), "queue", dir, "Jobs",
            new BatcherSettings(10000, 16, 100, 5f, 3), new Lines(gate));
        storage.Init();
        QuitJobs quitter = scene.CreateObject("quitter").AddComponent<QuitJobs>();
        quitter.Storage = storage;
        quitter.Count = count;
        return storage;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void JobsStoredByQuitCallsAreOnDiskWhenQuitReturnsEvenWhenTheSaveFails(bool saveFails)
    {
        using IDisposable current = Host.Use(scene.Host);
        FileJobStorage<string> storage = QueueStoringAtQuit(5000);
        Tick(false, true);
        // A directory under the preference file's name makes writing that file fail with an
        // IOException. No file of that name may exist yet, or creating the directory would itself
        // throw.
        if (saveFails) Directory.CreateDirectory(Path.Combine(dir, PreferenceStore.FileName));

        if (saveFails) Assert.ThrowsAny<IOException>(() => WindowEvents.Quit(scene));
        else WindowEvents.Quit(scene);

        // Read before the storage is disposed, so that only what Quit brought to disk counts; the
        // comparison also covers the order of the jobs.
        Assert.Equal(Enumerable.Range(0, 5000).Select(i => "job " + i + ",x"), File.ReadAllLines(Path.Combine(dir, "queue", "Jobs0.txt")));
        storage.Dispose();
    }

    [Fact]
    public void AQueueThatCannotDrainEndsTheQuitAtTheBoundWithAWarning()
    {
        using IDisposable current = Host.Use(scene.Host);
        var warnings = new List<string>();
        scene.Host.Log.MessageLogged += (message, _, type) => { if (type == LogType.Warning) warnings.Add(message); };
        using var stuck = new ManualResetEventSlim();
        FileJobStorage<string> storage = QueueStoringAtQuit(3, stuck);

        var watch = System.Diagnostics.Stopwatch.StartNew();
        WindowEvents.Quit(scene, TimeSpan.FromMilliseconds(100));
        watch.Stop();

        // The lower bound shows that Quit did wait for the queue, with 10 ms of slack for timer
        // precision; the upper one is wide to allow for a slow machine.
        Assert.InRange(watch.Elapsed, TimeSpan.FromMilliseconds(90), TimeSpan.FromSeconds(10));
        Assert.Equal(new[] { "Quit: the job queues did not reach the disk within 0.1 s; giving up on them." }, warnings);
        // Opened before the storage is disposed, so that the worker held in Deserialize can go on;
        // the event itself is disposed only when the method ends.
        stuck.Set();
        storage.Dispose();
    }
}
