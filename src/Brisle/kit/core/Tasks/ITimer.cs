namespace Welkor.Core.Tasks;

/// <summary>A one-shot timer that can be cancelled or scheduled again.</summary>
public interface ITimer
{
    void Cancel();

    void RestartWithTime(float newTime);

    void RestartWithTime(TimeSpan newTime);
}
