namespace IronRails.Engine;

/// <summary>
/// A parameterless multicast event. Invoking calls every listener present when the call
/// began, in order, so a listener may add or remove listeners (itself included) meanwhile.
/// </summary>
public sealed class GameEvent
{
    private readonly ListenerList<Action> listeners = new();

    public int Count => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        var count = listeners.Enter(out var current);
        try
        {
            for (var i = 0; i < count; i++)
            {
                current[i]();
            }
        }
        finally
        {
            listeners.Leave();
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
    private readonly ListenerList<Action<T>> listeners = new();

    public int Count => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        var count = listeners.Enter(out var current);
        try
        {
            for (var i = 0; i < count; i++)
            {
                current[i](value);
            }
        }
        finally
        {
            listeners.Leave();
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

/// <summary>
/// The listeners of an event and the array an invocation walks. The array is refilled in place
/// after a change, so that listeners coming and going (pooled objects do, every shot) cost
/// nothing; a fresh array only while an outer invocation still walks this one.
/// </summary>
internal sealed class ListenerList<TListener>
    where TListener : Delegate
{
    private readonly List<TListener> listeners = new();
    private TListener[] snapshot = [];
    private int snapshotCount;
    private int depth;
    private bool isSnapshotStale;

    public int Count => listeners.Count;

    public void Add(TListener listener)
    {
        listeners.Add(listener);
        isSnapshotStale = true;
    }

    public void Remove(TListener listener)
    {
        if (listeners.Remove(listener))
        {
            Stale();
        }
    }

    public void Clear()
    {
        listeners.Clear();
        Stale();
    }

    /// <summary>Starts an invocation: the listeners to call are the first returned count of <paramref name="current"/>.</summary>
    public int Enter(out TListener[] current)
    {
        if (isSnapshotStale)
        {
            Refresh();
        }
        current = snapshot;
        depth++;
        return snapshotCount;
    }

    public void Leave() => depth--;

    // A removed listener must not stay reachable through the snapshot: it may be all that keeps a finished level.
    private void Stale()
    {
        isSnapshotStale = true;
        if (depth == 0)
        {
            Array.Clear(snapshot, 0, snapshotCount);
            snapshotCount = 0;
        }
    }

    private void Refresh()
    {
        var count = listeners.Count;
        if (depth > 0 || snapshot.Length < count)
        {
            snapshot = new TListener[Math.Max(count, depth > 0 ? count : snapshot.Length * 2)];
        }
        else if (snapshotCount > count)
        {
            Array.Clear(snapshot, count, snapshotCount - count);
        }
        listeners.CopyTo(snapshot);
        snapshotCount = count;
        isSnapshotStale = false;
    }
}
