namespace IronRails.Engine;

/// <summary>
/// A parameterless multicast event. Invoking calls every listener present when the call
/// began, in order, so a listener may add or remove listeners (itself included) meanwhile.
/// </summary>
public sealed class GameEvent
{
    private readonly List<Action> listeners = new();
    private Action[] snapshot = [];
    private bool isSnapshotStale;

    public int Count => listeners.Count;

    public void AddListener(Action listener)
    {
        listeners.Add(listener);
        isSnapshotStale = true;
    }

    public void RemoveListener(Action listener)
    {
        if (listeners.Remove(listener))
        {
            isSnapshotStale = true;
        }
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        isSnapshotStale = true;
    }

    public void Invoke()
    {
        if (isSnapshotStale)
        {
            snapshot = listeners.ToArray();
            isSnapshotStale = false;
        }
        var current = snapshot;
        foreach (var listener in current)
        {
            listener();
        }
    }

    public static GameEvent operator +(GameEvent e, Action listener)
    {
        e.AddListener(listener);
        return e;
    }

    public static GameEvent operator -(GameEvent e, Action listener)
    {
        e.RemoveListener(listener);
        return e;
    }
}

/// <summary>A multicast event with one argument; same rules as <see cref="GameEvent"/>.</summary>
public sealed class GameEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    private Action<T>[] snapshot = [];
    private bool isSnapshotStale;

    public int Count => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        listeners.Add(listener);
        isSnapshotStale = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (listeners.Remove(listener))
        {
            isSnapshotStale = true;
        }
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        isSnapshotStale = true;
    }

    public void Invoke(T value)
    {
        if (isSnapshotStale)
        {
            snapshot = listeners.ToArray();
            isSnapshotStale = false;
        }
        var current = snapshot;
        foreach (var listener in current)
        {
            listener(value);
        }
    }

    public static GameEvent<T> operator +(GameEvent<T> e, Action<T> listener)
    {
        e.AddListener(listener);
        return e;
    }

    public static GameEvent<T> operator -(GameEvent<T> e, Action<T> listener)
    {
        e.RemoveListener(listener);
        return e;
    }
}
