namespace Welkor.Core.Tasks;

/// <summary>A periodic signal; subscribers run on the thread of whoever raises it.</summary>
public interface IHeartBeat : IDisposable
{
    event Action? HeartBeat;
}
