/*
 * Forwards actions, timers and heartbeats to the wrapped dispatcher, so the base class's own timer
 * and heartbeat code, with its disposed checks, is bypassed.
 */
namespace Welkor.Core.Tasks;

/// <summary>Gives any <see cref="IThreadDispatcher"/> the shape of a <see cref="ThreadDispatcherBase"/>.</summary>
public class ThreadDispatcherAdapter : ThreadDispatcherBase
{
    private readonly IThreadDispatcher threadDispatcher;

    public ThreadDispatcherAdapter(IThreadDispatcher threadDispatcher)
    {
        this.threadDispatcher = threadDispatcher;
    }

    public override void Invoke(Action action) => threadDispatcher.Invoke(action);

    public override ITimer? StartTimer(float delaySeconds, Action action) => threadDispatcher.StartTimer(delaySeconds, action);

    /// <summary>
    /// A wrapped ThreadDispatcherBase receives the TimeSpan unchanged; another dispatcher gets
    /// float seconds, so 1500 ms becomes 1.5 and long delays lose precision.
    /// </summary>
    public override ITimer? StartTimer(TimeSpan delay, Action action) =>
        threadDispatcher is ThreadDispatcherBase typed
            ? typed.StartTimer(delay, action)
            : threadDispatcher.StartTimer((float)delay.TotalSeconds, action);

    public override IHeartBeat? GenerateHeartBeat() => threadDispatcher.GenerateHeartBeat();

    // The wrapped dispatcher belongs to someone else.
    protected override void Dispose(bool disposing)
    {
    }
}
