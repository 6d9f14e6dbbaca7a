using Brisle.Platform.Engine;

namespace Brisle.Utilities;

/// <summary>
/// State the game keeps once per process, held per simulated device so that parallel tests each get their
/// own. Without a host it throws rather than share one silent copy: the executable always sets a default
/// host, so only a test that forgot its own gets there, and it should fail loudly.
/// </summary>
internal static class HostLocal<T> where T : class
{
    // Read every frame by some callers: a hit must not allocate, so the closure over create is made
    // only on the first use, in a method of its own.
    public static T Get(Func<T> create)
    {
        if (!Host.IsSet) throw new InvalidOperationException($"No host is set for the per-device {typeof(T).Name}: call Host.SetDefault or Host.Use first.");
        HostContext host = Host.Current;
        return host.TryGet<T>() ?? Add(host, create);
    }

    private static T Add(HostContext host, Func<T> create) => host.GetOrAdd(_ => create());
}
