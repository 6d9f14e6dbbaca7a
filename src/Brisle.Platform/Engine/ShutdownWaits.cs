using System.Diagnostics;

namespace Brisle.Platform.Engine;

/// <summary>
/// Work that must reach the disk before the process ends (the kit's file job queues, which the platform
/// cannot see): each joins with a wait of its own and leaves when it is done. At an orderly quit the host
/// runs them all within one bound.
/// </summary>
public sealed class ShutdownWaits
{
    private readonly object gate = new();
    private readonly List<Entry> entries = new();

    public static ShutdownWaits Of(HostContext host) => host.GetOrAdd(static _ => new ShutdownWaits());

    /// <summary>How many waits have joined and not yet left.</summary>
    public int Count
    {
        get { lock (gate) return entries.Count; }
    }

    /// <summary>
    /// Adds a wait: given the time left, it blocks at most that long and answers whether its work is done.
    /// Disposing the returned handle takes it off the list.
    /// </summary>
    public IDisposable Join(Func<TimeSpan, bool> waitUpTo)
    {
        ArgumentNullException.ThrowIfNull(waitUpTo);
        var entry = new Entry(this, waitUpTo);
        lock (gate) entries.Add(entry);
        return entry;
    }

    /// <summary>Runs every wait in joining order, all within <paramref name="bound"/>; false when one gave up.</summary>
    public bool WaitAll(TimeSpan bound)
    {
        Entry[] snapshot;
        lock (gate) snapshot = entries.ToArray();
        var watch = Stopwatch.StartNew();
        foreach (Entry entry in snapshot)
        {
            TimeSpan left = bound - watch.Elapsed;
            if (left < TimeSpan.Zero) left = TimeSpan.Zero;
            if (!entry.WaitUpTo(left)) return false;
        }
        return true;
    }

    private void Leave(Entry entry)
    {
        lock (gate) entries.Remove(entry);
    }

    private sealed class Entry(ShutdownWaits owner, Func<TimeSpan, bool> waitUpTo) : IDisposable
    {
        public Func<TimeSpan, bool> WaitUpTo { get; } = waitUpTo;

        public void Dispose() => owner.Leave(this);
    }
}
