using Brisle.Platform.Engine;

namespace Brisle.Utilities;

/// <summary>
/// State the game keeps once per process, held per simulated device: the running device's copy when a
/// host is set (so parallel tests each get their own), otherwise one shared copy.
/// </summary>
internal static class HostLocal<T> where T : class
{
    private static readonly object gate = new();
    private static T? shared;

    public static T Get(Func<T> create)
    {
        if (Host.IsSet) return Host.Current.GetOrAdd(_ => create());
        lock (gate) return shared ??= create();
    }
}
