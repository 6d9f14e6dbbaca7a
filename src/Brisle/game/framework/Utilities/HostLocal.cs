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

    // Read every frame by some callers: a hit must not allocate, so the closure over create is made
    // only on the first use, in a method of its own.
    public static T Get(Func<T> create)
    {
        if (Host.IsSet)
        {
            HostContext host = Host.Current;
            return host.TryGet<T>() ?? Add(host, create);
        }
        lock (gate) return shared ??= create();
    }

    private static T Add(HostContext host, Func<T> create) => host.GetOrAdd(_ => create());
}
