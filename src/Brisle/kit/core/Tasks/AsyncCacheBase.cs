/*
 * Keeps a bounded set of values in memory and fetches the missing ones through the derived class.
 * The dictionary finds entries and the linked list orders them by use; both must hold the same
 * keys at all times. Public methods take the lock and pass to the methods ending in Unlocked,
 * which do the work and expect the lock to be held. A Get looks in the cache, fetches outside the
 * lock, then takes the lock again to merge the result and answers from the cache.
 */
using Welkor.Core.Util;

namespace Welkor.Core.Tasks;

/// <summary>
/// A least-recently-used cache whose misses are filled by an asynchronous fetch of the derived class. Every
/// operation holds <see cref="lockObject"/> for its whole run, except the fetch itself: concurrent misses of one
/// key may fetch twice, and <see cref="IsNewer"/> decides which value stays.
/// </summary>
public abstract class AsyncCacheBase<TKey, TValue> where TKey : notnull
{
    public const int DefaultMax = 1024;

    /// <summary>
    /// Visible to derived classes so that they can hold it around several Unlocked calls. The lock
    /// is re-entrant, so calling a public method while holding it does not deadlock.
    /// </summary>
    protected readonly object lockObject = new();

    private readonly int max;
    private readonly Dictionary<TKey, CacheOptimization> cache;
    // Most recently used first; each entry holds its own node, so a move or an eviction needs no search.
    private readonly LinkedList<TKey> list = new();

    protected AsyncCacheBase() : this(DefaultMax)
    {
    }

    protected AsyncCacheBase(int max)
    {
        this.max = max;
        // A negative capacity would make the dictionary's constructor throw, hence the lower bound
        // of 0.
        cache = new Dictionary<TKey, CacheOptimization>(Math.Max(0, max));
    }

    public virtual int Count
    {
        get
        {
            lock (lockObject) return cache.Count;
        }
    }

    public virtual Task<Option<TValue>> Get(TKey key)
    {
        lock (lockObject)
        {
            Option<TValue> hit = GetDirectUnlocked(key, true);
            // A hit is returned as a finished task and the lock is left; only a miss goes on to
            // the fetch.
            if (hit.IsSet) return Task.FromResult(hit);
        }
        return Fetch(key).CallbackOrForwardErrors(fetched =>
        {
            Option<TValue> found = fetched.Result;
            // A key that was not found is not remembered, so the next Get for it fetches again.
            if (!found.IsSet) return Option<TValue>.None();
            lock (lockObject)
            {
                UpdateUnlocked(key, found.Value);
                // Answers with the cached value, not the fetched one: another caller may have
                // stored a newer value during the fetch, and IsNewer then kept it. The key is
                // certain to be present, because UpdateUnlocked either keeps or inserts it and the
                // lock is still held.
                return Option<TValue>.Some(cache[key].Value);
            }
        });
    }

    public virtual Task<IReadOnlyDictionary<TKey, TValue>> Get(HashSet<TKey> keys)
    {
        Dictionary<TKey, TValue> collected;
        HashSet<TKey> missing;
        lock (lockObject)
        {
            collected = GetDirectUnlocked(keys, true);
            // Also covers an empty key set, which returns an empty result without a fetch.
            if (collected.Count == keys.Count) return Task.FromResult(CollectionsUtil.AsReadOnly<TKey, TValue>(collected));
            // Works on a copy, so the caller's set is not changed.
            missing = new HashSet<TKey>(keys, keys.Comparer);
            missing.ExceptWith(collected.Keys);
        }
        return Fetch(missing).CallbackOrForwardErrors(fetched =>
        {
            lock (lockObject)
            {
                UpdateUnlocked(new Dictionary<TKey, TValue>(fetched.Result));
                // Reading back by the missing keys picks up newer values and also keys that others
                // stored during the fetch. Extra keys returned by the fetch are cached but not
                // handed out. The order of use is left alone, since the update has just set it.
                foreach (KeyValuePair<TKey, TValue> entry in GetDirectUnlocked(missing, false)) collected[entry.Key] = entry.Value;
            }
            return CollectionsUtil.AsReadOnly<TKey, TValue>(collected);
        });
    }

    public virtual Option<TValue> GetDirect(TKey key)
    {
        lock (lockObject) return GetDirectUnlocked(key, true);
    }

    public virtual IReadOnlyDictionary<TKey, TValue> GetDirect(HashSet<TKey> keys)
    {
        lock (lockObject) return CollectionsUtil.AsReadOnly<TKey, TValue>(GetDirectUnlocked(keys, true));
    }

    public virtual bool Update(TKey key, TValue updated)
    {
        lock (lockObject) return UpdateUnlocked(key, updated);
    }

    public virtual HashSet<TKey> Update(IDictionary<TKey, TValue> updates)
    {
        lock (lockObject) return UpdateUnlocked(updates);
    }

    public virtual void Evict(TKey key)
    {
        lock (lockObject) EvictUnlocked(key);
    }

    public virtual void EvictAll()
    {
        lock (lockObject) EvictAllUnlocked();
    }

    protected abstract Task<Option<TValue>> Fetch(TKey key);

    /// <summary>The values found for the keys; keys not found are absent.</summary>
    protected abstract Task<IReadOnlyDictionary<TKey, TValue>> Fetch(HashSet<TKey> keys);

    /// <summary>Whether <paramref name="other"/> should replace <paramref name="original"/>.</summary>
    protected abstract bool IsNewer(TValue original, TValue other);

    /// <summary>
    /// The caller must hold lockObject. A miss leaves the order of use unchanged.
    /// </summary>
    protected Option<TValue> GetDirectUnlocked(TKey key, bool updateLru)
    {
        if (!cache.TryGetValue(key, out CacheOptimization entry)) return Option<TValue>.None();
        if (updateLru) MoveToFront(entry.ListNode);
        return Option<TValue>.Some(entry.Value);
    }

    protected Dictionary<TKey, TValue> GetDirectUnlocked(HashSet<TKey> keys, bool update)
    {
        var found = new Dictionary<TKey, TValue>();
        foreach (TKey key in keys)
        {
            if (!cache.TryGetValue(key, out CacheOptimization entry)) continue;
            if (update) MoveToFront(entry.ListNode);
            found[key] = entry.Value;
        }
        return found;
    }

    protected bool UpdateUnlocked(TKey key, TValue updated)
    {
        if (cache.TryGetValue(key, out CacheOptimization entry))
        {
            // Moved before the comparison, so even a rejected update counts as a use and protects
            // the entry from eviction.
            MoveToFront(entry.ListNode);
            // IsNewer runs under the lock, so a slow override holds up the other operations.
            if (!IsNewer(entry.Value, updated)) return false;
            // The entry is a struct copy and must be stored back; its node is reused, as the key
            // keeps its place in the list.
            cache[key] = new CacheOptimization(entry.ListNode, updated);
            return true;
        }
        // Makes room before inserting: with max 3 and three entries, the last in the list goes and
        // the new one brings the count back to 3. The test for a non-empty cache keeps list.Last
        // from being null when max is 0 or less.
        if (cache.Count > 0 && cache.Count >= max) EvictUnlocked(list.Last!.Value);
        cache[key] = new CacheOptimization(list.AddFirst(key), updated);
        return true;
    }

    /// <summary>
    /// Makes room first, then enters every update. More updates than the capacity leave the cache holding all
    /// of them; later single insertions keep that size and the next small bulk update trims it.
    /// </summary>
    protected HashSet<TKey> UpdateUnlocked(IDictionary<TKey, TValue> updates)
    {
        var changed = new HashSet<TKey>();
        if (updates.Count == 0) return changed;
        // With max 10, eight entries and five updates, entries are evicted until five remain, so
        // at most ten result. Updates to keys already cached count towards the room needed as
        // well.
        if (updates.Count > max) EvictAllUnlocked();
        else
            while (cache.Count > 0 && cache.Count > max - updates.Count) EvictUnlocked(list.Last!.Value);
        foreach (KeyValuePair<TKey, TValue> update in updates)
        {
            if (cache.TryGetValue(update.Key, out CacheOptimization entry))
            {
                MoveToFront(entry.ListNode);
                // Asked only for keys still cached after room was made. A rejected value is left
                // out of the returned set, which names just the keys inserted or replaced.
                if (!IsNewer(entry.Value, update.Value)) continue;
                cache[update.Key] = new CacheOptimization(entry.ListNode, update.Value);
            }
            else
            {
                cache[update.Key] = new CacheOptimization(list.AddFirst(update.Key), update.Value);
            }
            changed.Add(update.Key);
        }
        return changed;
    }

    protected void EvictUnlocked(TKey key)
    {
        // Removing hands back the entry, whose node is then unlinked without a search; an absent
        // key does nothing.
        if (!cache.Remove(key, out CacheOptimization entry)) return;
        list.Remove(entry.ListNode);
    }

    protected void EvictAllUnlocked()
    {
        // Both are cleared together, or the list would name keys that the dictionary no longer
        // has.
        cache.Clear();
        list.Clear();
    }

    private void MoveToFront(LinkedListNode<TKey> node)
    {
        if (list.First == node) return;
        // The same node is taken out and put back, so the reference held by the cache entry stays
        // valid.
        list.Remove(node);
        list.AddFirst(node);
    }

    protected readonly struct CacheOptimization(LinkedListNode<TKey> listNode, TValue value)
    {
        public LinkedListNode<TKey> ListNode { get; } = listNode;

        public TValue Value { get; } = value;
    }
}
