namespace Welkor.Wdk.Services.Log;

/// <summary>
/// Values computed on first use and kept, up to <see cref="Capacity"/> of them; past that, further keys are
/// computed on every use, so a flood of distinct keys cannot grow it. All access is under one lock.
/// </summary>
public class LogModifierLazyCache<TKey, TValue> where TKey : notnull
{
    private readonly Func<TKey, TValue> load;
    private readonly Dictionary<TKey, TValue> cache = new();
    private readonly object lockObj = new();

    public LogModifierLazyCache(int capacity, Func<TKey, TValue> load)
    {
        Capacity = capacity;
        this.load = load;
    }

    public int Capacity { get; }

    public int Count
    {
        get { lock (lockObj) return cache.Count; }
    }

    public TValue this[TKey key]
    {
        get
        {
            lock (lockObj)
            {
                if (cache.TryGetValue(key, out TValue? value)) return value;
                value = load(key);
                if (cache.Count < Capacity) cache[key] = value;
                return value;
            }
        }
    }

    public List<TKey> Keys
    {
        get { lock (lockObj) return new List<TKey>(cache.Keys); }
    }

    public List<TValue> Values
    {
        get { lock (lockObj) return new List<TValue>(cache.Values); }
    }

    public void Flush()
    {
        lock (lockObj) cache.Clear();
    }
}
