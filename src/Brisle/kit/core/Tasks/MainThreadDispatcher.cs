using Brisle.Platform.Engine;
using Welkor.Core.ErrorHandling;

namespace Welkor.Core.Tasks;

/// <summary>
/// The dispatcher of the engine's main thread: work from any thread runs there (inline when already there,
/// else at the next frame), its timers are frame routines, and its one heartbeat is pumped every frame after
/// the queued work.
/// </summary>
public class MainThreadDispatcher : ThreadDispatcherBase
{
    public const string ObjectName = "Main Thread Dispatcher";

    private readonly ManualHeartBeat heartBeat = new();
    private readonly Scene scene;
    private volatile MainThreadDispatcherScript? script;
    private SceneObject? hiddenObject;

    /// <summary>
    /// Builds the hidden engine object on the loop thread. Built from another thread, the object is made at the
    /// loop's next frame and work handed over meanwhile follows it there in order; only the loop thread is
    /// ever marked as the main thread.
    /// </summary>
    public MainThreadDispatcher()
    {
        scene = KitEngine.RequireScene();
        if (scene.IsLoopThread) Build();
        else scene.Post(Build);
    }

    /// <summary>The hidden component, or null until it is built on the loop thread.</summary>
    public MainThreadDispatcherScript? Script => script;

    public override void Invoke(Action action)
    {
        if (!Preconditions.False(disposed, "disposed")) return;
        OnScript(s => s.Invoke(action));
    }

    public override ITimer? StartTimer(TimeSpan delay, Action action)
    {
        if (!Preconditions.False(disposed, "disposed")) return null;
        MainThreadDispatcherScript? built = script;
        if (built != null) return built.StartTimer(delay, action);
        var pending = new PendingTimer();
        scene.Post(() =>
        {
            // Disposed before its object was built: the timer never starts.
            MainThreadDispatcherScript? ready = script;
            if (ready != null) pending.Attach(ready.StartTimer(delay, action));
        });
        return pending;
    }

    public override IHeartBeat? GenerateHeartBeat()
    {
        if (!Preconditions.False(disposed, "disposed")) return null;
        return heartBeat;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposed) return;
        disposed = true;
        if (!disposing) return;
        if (scene.IsLoopThread && script != null) TearDown();
        else scene.Post(TearDown);
    }

    private void Build()
    {
        if (disposed) return;
        SceneObject obj = KitEngine.CreateHiddenObject(scene, ObjectName);
        MainThreadDispatcherScript component = obj.AddComponent<MainThreadDispatcherScript>();
        component.HeartBeat = heartBeat;
        hiddenObject = obj;
        MainThreadDispatcherScript.IsMainThread = true;
        script = component;
    }

    private void TearDown()
    {
        script?.StopAllRoutines();
        scene.DestroyImmediate(hiddenObject);
    }

    private void OnScript(Action<MainThreadDispatcherScript> use)
    {
        MainThreadDispatcherScript? built = script;
        if (built != null) use(built);
        // Not built yet: the build was posted to the loop first, so this runs after it, on the main thread.
        // Disposed before that build, there is no object and the work is dropped like any after disposal.
        else
        {
            scene.Post(() =>
            {
                MainThreadDispatcherScript? ready = script;
                if (ready != null) use(ready);
            });
        }
    }

    /// <summary>A timer asked for before the hidden object exists; its calls follow the real timer to the loop.</summary>
    private sealed class PendingTimer : ITimer
    {
        private readonly object gate = new();
        private readonly List<Action<ITimer>> early = new();
        private ITimer? inner;

        public void Attach(ITimer timer)
        {
            List<Action<ITimer>> replay;
            lock (gate)
            {
                inner = timer;
                replay = new List<Action<ITimer>>(early);
                early.Clear();
            }
            foreach (Action<ITimer> call in replay) call(timer);
        }

        public void Cancel() => Use(t => t.Cancel());

        public void RestartWithTime(float newTime) => Use(t => t.RestartWithTime(newTime));

        public void RestartWithTime(TimeSpan newTime) => Use(t => t.RestartWithTime(newTime));

        private void Use(Action<ITimer> call)
        {
            ITimer? ready;
            lock (gate)
            {
                ready = inner;
                if (ready == null) early.Add(call);
            }
            if (ready != null) call(ready);
        }
    }
}
