namespace Brisle.Utilities;

/// <summary>
/// The bus listeners a screen or cell holds, so that all of them can be removed at once (on destroy or
/// when a cell is reused) and none is added twice.
/// </summary>
public sealed class BusSubscriptions
{
    private readonly List<(string Message, Delegate Listener, Action Remove)> _held = new();

    public int Count => _held.Count;

    public bool Holds(string message, Delegate listener) => _held.Exists(h => h.Message == message && h.Listener.Equals(listener));

    public void Add(string message, Callback listener)
    {
        if (Holds(message, listener)) return;
        TessarineMessenger.AddListener(message, listener);
        _held.Add((message, listener, () => TessarineMessenger.RemoveListener(message, listener)));
    }

    public void Add<T>(string message, Callback<T> listener)
    {
        if (Holds(message, listener)) return;
        TessarineMessenger.AddListener(message, listener);
        _held.Add((message, listener, () => TessarineMessenger.RemoveListener(message, listener)));
    }

    public void Add<T, U>(string message, Callback<T, U> listener)
    {
        if (Holds(message, listener)) return;
        TessarineMessenger.AddListener(message, listener);
        _held.Add((message, listener, () => TessarineMessenger.RemoveListener(message, listener)));
    }

    public void Add<T, U, V>(string message, Callback<T, U, V> listener)
    {
        if (Holds(message, listener)) return;
        TessarineMessenger.AddListener(message, listener);
        _held.Add((message, listener, () => TessarineMessenger.RemoveListener(message, listener)));
    }

    /// <summary>Removes the listeners of one message.</summary>
    public void Remove(string message)
    {
        for (int i = _held.Count - 1; i >= 0; i--)
        {
            if (_held[i].Message != message) continue;
            _held[i].Remove();
            _held.RemoveAt(i);
        }
    }

    public void RemoveAll()
    {
        for (int i = _held.Count - 1; i >= 0; i--) _held[i].Remove();
        _held.Clear();
    }
}
