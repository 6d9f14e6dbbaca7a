/*
 * Updates a delegate field with a compare-and-swap loop, storing a new list only if the field
 * still holds the one it was built from.
 */
namespace Welkor.Core.Util;

/// <summary>Adds and removes event handlers by swapping the whole list, so subscribing takes no lock.</summary>
public static class CasEvents
{
    public static void Add<T>(ref T? field, T? handler) where T : Delegate => Swap(ref field, handler, add: true);

    public static void Remove<T>(ref T? field, T? handler) where T : Delegate => Swap(ref field, handler, add: false);

    private static void Swap<T>(ref T? field, T? handler, bool add) where T : Delegate
    {
        T? current = Volatile.Read(ref field);
        while (true)
        {
            T? next = (T?)(add ? Delegate.Combine(current, handler) : Delegate.Remove(current, handler));
            T? seen = Interlocked.CompareExchange(ref field, next, current);
            if (ReferenceEquals(seen, current)) return;
            // Another thread changed the field first; rebuilding from its list keeps that change.
            current = seen;
        }
    }
}
