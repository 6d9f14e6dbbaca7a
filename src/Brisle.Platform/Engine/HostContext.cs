using Brisle.Platform.Storage;

namespace Brisle.Platform.Engine;

/// <summary>
/// Everything one simulated device provides: its console, clock, data folder and stores, plus a bag of
/// further services (the phone bridge, SDK stand-ins, web, text tables) that the platform registers.
/// </summary>
public sealed class HostContext
{
    private readonly Dictionary<Type, object> services = new();
    private readonly object gate = new();

    public HostContext(string dataPath, IClock? clock = null, AppLog? log = null)
    {
        DataPath = dataPath;
        Clock = clock ?? new SystemClock();
        Log = log ?? new AppLog();
        Directory.CreateDirectory(dataPath);
        Preferences = new PreferenceStore(Path.Combine(dataPath, PreferenceStore.FileName), Log);
    }

    public AppLog Log { get; }
    public IClock Clock { get; }

    /// <summary>
    /// The device's timers and wall time: a registered provider if any, else the clock itself when it is one
    /// (the tests' manual clock), else the system's. Frames, timers and "now" then move together.
    /// </summary>
    public TimeProvider TimeProvider => TryGet<TimeProvider>() ?? Clock as TimeProvider ?? TimeProvider.System;
    /// <summary>The persistent data path.</summary>
    public string DataPath { get; }
    public PreferenceStore Preferences { get; }

    public T Get<T>() where T : class
    {
        lock (gate)
        {
            if (services.TryGetValue(typeof(T), out object? s)) return (T)s;
        }
        throw new InvalidOperationException($"No {typeof(T).Name} is registered on this host.");
    }

    public T? TryGet<T>() where T : class
    {
        lock (gate) return services.TryGetValue(typeof(T), out object? s) ? (T)s : null;
    }

    /// <summary>The registered service, or one made by <paramref name="create"/> on first use.</summary>
    public T GetOrAdd<T>(Func<HostContext, T> create) where T : class
    {
        lock (gate)
        {
            if (services.TryGetValue(typeof(T), out object? s)) return (T)s;
            T made = create(this);
            services[typeof(T)] = made;
            return made;
        }
    }

    public void Set<T>(T service) where T : class
    {
        lock (gate) services[typeof(T)] = service;
    }
}
