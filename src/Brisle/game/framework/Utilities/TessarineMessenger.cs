/*
 * Maps each message name to one combined delegate and calls it when the name is broadcast. The
 * AddListener and RemoveListener overloads funnel into Add and Remove, which check the handler's
 * delegate type through OnListenerAdding or OnListenerRemoving before they touch the entry. The
 * Broadcast overloads look the name up and pass the stored delegate through Matching, so the
 * argument types must be exactly those the listeners registered with. A name without an entry is
 * broadcast silently, while an entry that is null or of another delegate type throws. Table and
 * permanent names live together in a BusState obtained through HostLocal.
 */
namespace Brisle.Utilities;

/// <summary>
/// The game's string-keyed publish-and-subscribe bus. A broadcast calls every listener of the name at
/// once, in subscription order, on the broadcaster's thread (the main thread: the bus takes no lock).
/// A listener that throws is not caught: the exception reaches the broadcaster and later listeners are
/// skipped for that broadcast.
/// </summary>
public static class TessarineMessenger
{
    /// <summary>The listeners of each message name, one combined callback per name.</summary>
    public static Dictionary<string, Delegate?> eventTable => State.eventTable;

    /// <summary>Names that <see cref="Cleanup"/> leaves in place (duplicates allowed).</summary>
    public static List<string> permanentMessages => State.permanentMessages;

    /// <summary>
    /// Both public properties go through this look-up on every read, so methods that use the table
    /// repeatedly take it into a local first.
    /// </summary>
    private static BusState State => HostLocal<BusState>.Get(static () => new BusState());

    /// <summary>
    /// Protects the name, not a listener: Cleanup keeps whatever is registered under it. The name
    /// needs no entry yet, and ClearRegistrations ignores the mark.
    /// </summary>
    public static void MarkAsPermanent(string eventType) => permanentMessages.Add(eventType);

    /// <summary>
    /// Drops all listeners of every unmarked name. With entries A and B and only B marked, A is
    /// collected and removed, and B keeps its listeners.
    /// </summary>
    public static void Cleanup()
    {
        Dictionary<string, Delegate?> table = eventTable;
        // Names are gathered first and removed in a second loop, so the table is not changed while
        // its keys are enumerated.
        var remove = new List<string>();
        foreach (string name in table.Keys)
        {
            bool keep = false;
            foreach (string permanent in permanentMessages)
            {
                if (string.Equals(name, permanent, StringComparison.Ordinal)) { keep = true; break; }
            }
            if (!keep) remove.Add(name);
        }
        foreach (string name in remove) table.Remove(name);
    }

    /// <summary>
    /// Permanent names lose their listeners too, though their marks stay. The table is replaced,
    /// not emptied, so a reference taken earlier still shows the old entries.
    /// </summary>
    public static void ClearRegistrations() => State.eventTable = new Dictionary<string, Delegate?>(StringComparer.Ordinal);

    /// <summary>
    /// Checks and prepares only: a new name gets a null entry, which Add fills straight afterwards.
    /// A null entry left in place would make a broadcast of that name throw.
    /// </summary>
    public static void OnListenerAdding(string eventType, Delegate listenerBeingAdded)
    {
        Dictionary<string, Delegate?> table = eventTable;
        if (!table.TryGetValue(eventType, out Delegate? current))
        {
            table.Add(eventType, null);
            return;
        }
        // The runtime types must be identical, so a name holding Callback<int> refuses
        // Callback<string>. Throwing here leaves the existing listeners untouched.
        if (current != null && current.GetType() != listenerBeingAdded.GetType())
        {
            throw new ListenerException(string.Format(
                "Attempting to add listener with inconsistent signature for event type {0}. Current listeners have type {1} and listener being added has type {2}",
                eventType, current.GetType().Name, listenerBeingAdded.GetType().Name));
        }
    }

    /// <summary>True when the name has an entry, so the removal goes on.</summary>
    public static bool OnListenerRemoving(string eventType, Delegate listenerBeingRemoved)
    {
        // An unknown name is no error: Remove stops quietly, so a listener may be removed more
        // than once.
        if (!eventTable.TryGetValue(eventType, out Delegate? current)) return false;
        if (current != null && current.GetType() != listenerBeingRemoved.GetType())
        {
            throw new ListenerException(string.Format(
                "Attempting to remove listener with inconsistent signature for event type {0}. Current listeners have type {1} and listener being removed has type {2}",
                eventType, current.GetType().Name, listenerBeingRemoved.GetType().Name));
        }
        return true;
    }

    /// <summary>
    /// Delegate.Remove yields null once the last handler is gone. Dropping that entry keeps later
    /// broadcasts silent and frees the name for another signature.
    /// </summary>
    public static void OnListenerRemoved(string eventType)
    {
        Dictionary<string, Delegate?> table = eventTable;
        if (table.TryGetValue(eventType, out Delegate? current) && current == null) table.Remove(eventType);
    }

    /// <summary>
    /// Only builds the exception; the caller has to throw it.
    /// </summary>
    public static BroadcastException CreateBroadcastSignatureException(string eventType) =>
        new(string.Format("Broadcasting message \"{0}\" but listeners have a different signature than the broadcaster.", eventType));

    /// <summary>
    /// The type arguments become part of the stored delegate's type, so the first listener fixes
    /// the signature until the last one is removed.
    /// </summary>
    public static void AddListener(string eventType, Callback handler) => Add(eventType, handler);
    public static void AddListener<T>(string eventType, Callback<T> handler) => Add(eventType, handler);
    public static void AddListener<T, U>(string eventType, Callback<T, U> handler) => Add(eventType, handler);
    public static void AddListener<T, U, V>(string eventType, Callback<T, U, V> handler) => Add(eventType, handler);
    public static void AddListener<T1, T2, T3, T4>(string eventType, Callback<T1, T2, T3, T4> handler) => Add(eventType, handler);

    /// <summary>
    /// Delegates compare by target and method, so passing the same method of the same object again
    /// finds the earlier registration.
    /// </summary>
    public static void RemoveListener(string eventType, Callback handler) => Remove(eventType, handler);
    public static void RemoveListener<T>(string eventType, Callback<T> handler) => Remove(eventType, handler);
    public static void RemoveListener<T, U>(string eventType, Callback<T, U> handler) => Remove(eventType, handler);
    public static void RemoveListener<T, U, V>(string eventType, Callback<T, U, V> handler) => Remove(eventType, handler);
    public static void RemoveListener<T1, T2, T3, T4>(string eventType, Callback<T1, T2, T3, T4> handler) => Remove(eventType, handler);

    // Each broadcast reads the combined callback once: delegates are immutable, so listeners added or
    // removed by a listener take effect from the next broadcast on.
    public static void Broadcast(string eventType)
    {
        if (!eventTable.TryGetValue(eventType, out Delegate? d)) return;
        Matching<Callback>(eventType, d)();
    }

    /// <summary>
    /// T is inferred from the argument's static type: listeners of a base type are not matched by
    /// an argument declared as a derived type unless T is written out.
    /// </summary>
    public static void Broadcast<T>(string eventType, T arg1)
    {
        if (!eventTable.TryGetValue(eventType, out Delegate? d)) return;
        Matching<Callback<T>>(eventType, d)(arg1);
    }

    public static void Broadcast<T, U>(string eventType, T arg1, U arg2)
    {
        if (!eventTable.TryGetValue(eventType, out Delegate? d)) return;
        Matching<Callback<T, U>>(eventType, d)(arg1, arg2);
    }

    public static void Broadcast<T, U, V>(string eventType, T arg1, U arg2, V arg3)
    {
        if (!eventTable.TryGetValue(eventType, out Delegate? d)) return;
        Matching<Callback<T, U, V>>(eventType, d)(arg1, arg2, arg3);
    }

    public static void Broadcast<T1, T2, T3, T4>(string eventType, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        if (!eventTable.TryGetValue(eventType, out Delegate? d)) return;
        Matching<Callback<T1, T2, T3, T4>>(eventType, d)(arg1, arg2, arg3, arg4);
    }

    private static TCallback Matching<TCallback>(string eventType, Delegate? stored) where TCallback : Delegate =>
        stored != null && stored.GetType() == typeof(TCallback)
            ? (TCallback)stored
            : throw CreateBroadcastSignatureException(eventType);

    private static void Add(string eventType, Delegate handler)
    {
        // Must come first: for a new name, OnListenerAdding would otherwise leave a null entry
        // behind without looking at the handler.
        ArgumentNullException.ThrowIfNull(handler);
        OnListenerAdding(eventType, handler);
        Dictionary<string, Delegate?> table = eventTable;
        // The entry exists by now, so the indexer cannot miss. Combine appends, so a handler added
        // twice is called twice.
        table[eventType] = Delegate.Combine(table[eventType], handler);
    }

    private static void Remove(string eventType, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!OnListenerRemoving(eventType, handler)) return;
        Dictionary<string, Delegate?> table = eventTable;
        // Delegate.Remove takes out the last occurrence, so of two equal targets the later-added one goes.
        table[eventType] = Delegate.Remove(table[eventType], handler);
        // Runs after the store because it looks for the null that the removal may have written.
        OnListenerRemoved(eventType);
    }

    public sealed class ListenerException(string msg) : Exception(msg);

    public sealed class BroadcastException(string msg) : Exception(msg);

    private sealed class BusState
    {
        /// <summary>
        /// Not readonly, because ClearRegistrations swaps in a new table; that one must use the
        /// same ordinal comparer.
        /// </summary>
        public Dictionary<string, Delegate?> eventTable = new(StringComparer.Ordinal);
        public readonly List<string> permanentMessages = new();
    }
}
