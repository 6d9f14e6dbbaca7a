namespace Brisle.Platform.UI.Widgets;

/// <summary>A list of listeners called in the order they were added; one that throws does not stop the rest.</summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int Count => listeners.Count;

    public void Invoke(Action<Action>? contain = null)
    {
        foreach (Action l in listeners.ToArray())
        {
            if (contain != null) contain(l); else l();
        }
    }
}

/// <summary>A listener list whose calls carry a value.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int Count => listeners.Count;

    public void Invoke(T value, Action<Action>? contain = null)
    {
        foreach (Action<T> l in listeners.ToArray())
        {
            if (contain != null) contain(() => l(value)); else l(value);
        }
    }
}
