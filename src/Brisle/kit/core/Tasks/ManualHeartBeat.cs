namespace Welkor.Core.Tasks;

/// <summary>A heartbeat raised by whoever pumps it (the main-thread dispatcher, once per frame).</summary>
public class ManualHeartBeat : IHeartBeat
{
    public event Action? HeartBeat;

    /// <summary>Calls the subscribers in order; one that throws ends this pump, unreported.</summary>
    public void Pump()
    {
        try
        {
            HeartBeat?.Invoke();
        }
        catch (Exception)
        {
            // Subscribers are the kit's own batchers and schedulers; a throw must not reach the frame loop.
        }
    }

    public void Dispose()
    {
    }
}
