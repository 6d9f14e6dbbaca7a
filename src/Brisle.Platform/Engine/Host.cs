namespace Brisle.Platform.Engine;

/// <summary>
/// The device the code runs on. The executable sets <see cref="Default"/> once; a test installs its own
/// device for the current flow of execution with <see cref="Use"/>, so parallel tests never share stores.
/// </summary>
public static class Host
{
    private static readonly AsyncLocal<HostContext?> scoped = new();
    private static HostContext? fallback;

    public static HostContext Current =>
        scoped.Value ?? fallback ?? throw new InvalidOperationException("No host is set: call Host.SetDefault or Host.Use first.");

    public static bool IsSet => scoped.Value != null || fallback != null;

    public static void SetDefault(HostContext host) => fallback = host;

    /// <summary>Makes <paramref name="host"/> current for this flow of execution until the scope is disposed.</summary>
    public static IDisposable Use(HostContext host)
    {
        HostContext? previous = scoped.Value;
        scoped.Value = host;
        return new Restore(previous);
    }

    private sealed class Restore(HostContext? previous) : IDisposable
    {
        public void Dispose() => scoped.Value = previous;
    }
}
