namespace Torvane.Engine.UI;

/// <summary>A list of listeners invoked in the order they were added (a button's click, a slider's change...).</summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();

    /// <summary>Number of listeners.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Adds a listener.</summary>
    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>Removes one registration of a listener.</summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener; a listener that throws is logged and the others still run.</summary>
    public void Invoke()
    {
        int n = _listeners.Count;
        if (n == 0) return;
        // Listeners may add or remove listeners while running: call the ones registered at the start.
        var copy = System.Buffers.ArrayPool<Action>.Shared.Rent(n);
        _listeners.CopyTo(copy);
        try
        {
            for (int i = 0; i < n; i++)
            {
                try { copy[i](); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            Array.Clear(copy, 0, n);
            System.Buffers.ArrayPool<Action>.Shared.Return(copy);
        }
    }
}

/// <summary>A list of listeners taking one value (a slider's value, a toggle's state, a field's text).</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    /// <summary>Number of listeners.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Adds a listener.</summary>
    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>Removes one registration of a listener.</summary>
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener with the value; a listener that throws is logged and the others still run.</summary>
    public void Invoke(T value)
    {
        int n = _listeners.Count;
        if (n == 0) return;
        var copy = System.Buffers.ArrayPool<Action<T>>.Shared.Rent(n);
        _listeners.CopyTo(copy);
        try
        {
            for (int i = 0; i < n; i++)
            {
                try { copy[i](value); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            Array.Clear(copy, 0, n);
            System.Buffers.ArrayPool<Action<T>>.Shared.Return(copy);
        }
    }
}
