namespace Brisle.Utilities;

public interface ITessarineStopwatchSubscriber
{
    /// <summary>A new whole second: <paramref name="time"/> seconds since the timer started.</summary>
    void Tick(int time);
}
