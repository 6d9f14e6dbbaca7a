/*
 * Keeps a list of handlers and calls them with the identifier of a changed property. Owners either
 * announce a change directly or let TryNotifyPropertyUpdated compare, store and announce in one
 * step. Handlers run synchronously on the notifying thread, and an exception from one reaches the
 * caller and stops the rest.
 */
namespace Welkor.Core.Util;

/// <summary>Tells subscribers which property changed; subscribing takes no lock.</summary>
public class PropertyUpdatedNotifier<TProp>
{
    private EventHandler<PropertyUpdatedEventArgs<TProp>>? propertyUpdated;

    public event EventHandler<PropertyUpdatedEventArgs<TProp>>? PropertyUpdated
    {
        add => Swap(value, add: true);
        remove => Swap(value, add: false);
    }

    public void NotifyPropertyUpdated(TProp property)
    {
        // Delegates are immutable, so this reading stays a fixed list even if a handler subscribes
        // or unsubscribes during the call.
        EventHandler<PropertyUpdatedEventArgs<TProp>>? handlers = Volatile.Read(ref propertyUpdated);
        handlers?.Invoke(this, new PropertyUpdatedEventArgs<TProp>(property));
    }

    /// <summary>Stores the new value and notifies, unless it equals the current one.</summary>
    public bool TryNotifyPropertyUpdated<TType>(ref TType current, TType value, TProp property)
    {
        if (EqualityComparer<TType>.Default.Equals(current, value)) return false;
        // Stored before notifying, so a handler that reads the property back sees the new value.
        current = value;
        NotifyPropertyUpdated(property);
        return true;
    }

    private void Swap(EventHandler<PropertyUpdatedEventArgs<TProp>>? handler, bool add)
    {
        EventHandler<PropertyUpdatedEventArgs<TProp>>? current = Volatile.Read(ref propertyUpdated);
        while (true)
        {
            EventHandler<PropertyUpdatedEventArgs<TProp>>? next = add ? current + handler : current - handler;
            EventHandler<PropertyUpdatedEventArgs<TProp>>? seen = Interlocked.CompareExchange(ref propertyUpdated, next, current);
            // The exchange took effect only if the field still held the list that next was built
            // from. Otherwise another thread got in first, and the loop rebuilds from what that
            // thread stored, so neither change is lost.
            if (ReferenceEquals(seen, current)) return;
            current = seen;
        }
    }
}
