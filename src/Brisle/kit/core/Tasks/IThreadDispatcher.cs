namespace Welkor.Core.Tasks;

/// <summary>Runs work on one particular thread, starts one-shot timers there and hands out a periodic signal.</summary>
public interface IThreadDispatcher : IDisposable
{
    void Invoke(Action action);

    ITimer? StartTimer(float delaySeconds, Action action);

    IHeartBeat? GenerateHeartBeat();
}
