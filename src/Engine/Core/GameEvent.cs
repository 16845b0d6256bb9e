namespace IronRails.Engine;

/// <summary>
/// A parameterless multicast event. Invoking calls every listener present when the call
/// began, in order, so a listener may add or remove listeners (itself included) meanwhile.
/// </summary>
public sealed class GameEvent
{
    private readonly List<Action> listeners = new();
    // The listeners an invocation walks: refilled in place after a change, so that listeners
    // coming and going (pooled objects do, every shot) cost nothing; a fresh array only while
    // an outer invocation still walks this one.
    private Action[] snapshot = [];
    private int snapshotCount;
    private int depth;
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
            Stale();
        }
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        Stale();
    }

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
            snapshot = new Action[Math.Max(count, depth > 0 ? count : snapshot.Length * 2)];
        }
        else if (snapshotCount > count)
        {
            Array.Clear(snapshot, count, snapshotCount - count);
        }
        listeners.CopyTo(snapshot);
        snapshotCount = count;
        isSnapshotStale = false;
    }

    public void Invoke()
    {
        if (isSnapshotStale)
        {
            Refresh();
        }
        var current = snapshot;
        var count = snapshotCount;
        depth++;
        try
        {
            for (var i = 0; i < count; i++)
            {
                current[i]();
            }
        }
        finally
        {
            depth--;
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
    // The listeners an invocation walks: refilled in place after a change, so that listeners
    // coming and going (pooled objects do, every shot) cost nothing; a fresh array only while
    // an outer invocation still walks this one.
    private Action<T>[] snapshot = [];
    private int snapshotCount;
    private int depth;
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
            Stale();
        }
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        Stale();
    }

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
            snapshot = new Action<T>[Math.Max(count, depth > 0 ? count : snapshot.Length * 2)];
        }
        else if (snapshotCount > count)
        {
            Array.Clear(snapshot, count, snapshotCount - count);
        }
        listeners.CopyTo(snapshot);
        snapshotCount = count;
        isSnapshotStale = false;
    }

    public void Invoke(T value)
    {
        if (isSnapshotStale)
        {
            Refresh();
        }
        var current = snapshot;
        var count = snapshotCount;
        depth++;
        try
        {
            for (var i = 0; i < count; i++)
            {
                current[i](value);
            }
        }
        finally
        {
            depth--;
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
