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

    /// <summary>The scene's stopwatch, looked up once and kept until it is destroyed; null when the scene has none.</summary>
    public static TessarineStopwatch? MainStopwatch
    {
        get
        {
            Cache cache = HostLocal<Cache>.Get(static () => new Cache());
            if (cache.Instance is { IsDestroyed: false } found) return found;
            Scene? scene = Host.IsSet ? Host.Current.TryGet<Scene>() : null;
            cache.Instance = scene?.FindWithTag(SceneTag)?.GetComponent<TessarineStopwatch>();
            return cache.Instance;
        }
    }

    public bool IsRunning => _shouldRun;
    public bool IsBlocked => _blockers.Count > 0;
    public float ElapsedSeconds => _time;

    protected override void OnCreated()
    {
        TessarineMessenger.AddListener<StopwatchBlocker>(TessarineMessengerEvents.StopwatchAddBlocker, AddBlocker);
        TessarineMessenger.AddListener<StopwatchBlocker>(TessarineMessengerEvents.StopwatchRemoveBlocker, RemoveBlocker);
    }

    protected override void OnDestroyed()
    {
        TessarineMessenger.RemoveListener<StopwatchBlocker>(TessarineMessengerEvents.StopwatchAddBlocker, AddBlocker);
        TessarineMessenger.RemoveListener<StopwatchBlocker>(TessarineMessengerEvents.StopwatchRemoveBlocker, RemoveBlocker);
    }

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

    private sealed class Cache
    {
        public TessarineStopwatch? Instance;
    }
}
