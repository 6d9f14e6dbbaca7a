using Brisle.Platform.Engine;

namespace Brisle.Utilities;

/// <summary>
/// The game clock (on the object tagged "MainStopwatch"): runs from a game's first move and tells its
/// subscribers each new whole second of scaled time, unless a blocker (the open settings screen) holds it.
/// A frame that crosses two seconds reports only the later one.
/// </summary>
public sealed class TessarineStopwatch : Component
{
    public const string SceneTag = "MainStopwatch";

    public enum StopwatchBlocker
    {
        Settings = 0,
    }

    private readonly HashSet<StopwatchBlocker> _blockers = new();
    private readonly List<ITessarineStopwatchSubscriber> _subscribers = new();
    private float _time;
    private bool _shouldRun;
    private readonly BusSubscriptions _bus = new();

    /// <summary>The scene's stopwatch, looked up once and kept until it is destroyed; null when the scene has none.</summary>
    public static TessarineStopwatch? MainStopwatch => TaggedComponent<TessarineStopwatch>.Find(SceneTag);

    public bool IsRunning => _shouldRun;
    public bool IsBlocked => _blockers.Count > 0;
    public float ElapsedSeconds => _time;

    protected override void OnCreated()
    {
        _bus.Add<StopwatchBlocker>(TessarineMessengerEvents.StopwatchAddBlocker, AddBlocker);
        _bus.Add<StopwatchBlocker>(TessarineMessengerEvents.StopwatchRemoveBlocker, RemoveBlocker);
    }

    protected override void OnDestroyed() => _bus.RemoveAll();

    protected override void OnUpdate()
    {
        if (!_shouldRun || _blockers.Count > 0) return;
        int before = (int)MathF.Floor(_time);
        _time += Time.DeltaTime;
        int after = (int)MathF.Floor(_time);
        if (after == before) return;
        foreach (ITessarineStopwatchSubscriber subscriber in _subscribers.ToArray()) subscriber.Tick(after);
    }

    public void StartTimer()
    {
        _time = 0;
        _blockers.Clear();
        _shouldRun = true;
    }

    public void StopTimer()
    {
        _shouldRun = false;
        _time = 0;
    }

    public void PauseTimer() => _shouldRun = false;

    public void ResumeTimer() => _shouldRun = true;

    public void AddSubscriber(ITessarineStopwatchSubscriber subscriber) => _subscribers.Add(subscriber);

    public void RemoveSubscriber(ITessarineStopwatchSubscriber subscriber) => _subscribers.Remove(subscriber);

    public void AddBlocker(StopwatchBlocker blocker) => _blockers.Add(blocker);

    public void RemoveBlocker(StopwatchBlocker blocker) => _blockers.Remove(blocker);
}
