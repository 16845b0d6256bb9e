namespace IronRails.Engine;

/// <summary>
/// Static scratch buffers (query hits, blast lists, solver rows) keep the references of their
/// last use. Left alone, those pin a whole finished level: one collider reaches its root and so
/// every object of that scene. Everything tracked here is emptied whenever a scene unloads.
/// The registrations belong to the buffers, which live as long as the process, so no reset drops them.
/// </summary>
public static class SceneScratch
{
    private static readonly List<Array> arrays = new();
    private static readonly List<Action> clears = new();

    /// <summary>Registers a static buffer to be emptied when a scene goes; returns it, for use in an initialiser.</summary>
    public static T[] Track<T>(T[] buffer)
    {
        lock (arrays)
        {
            arrays.Add(buffer);
        }
        return buffer;
    }

    /// <summary>Registers what empties a buffer that gets replaced when it grows, or a cache keyed on scene objects.</summary>
    public static void OnUnload(Action clear)
    {
        lock (arrays)
        {
            if (!clears.Contains(clear))
            {
                clears.Add(clear);
            }
        }
    }

    internal static void Clear()
    {
        lock (arrays)
        {
            foreach (var array in arrays)
            {
                Array.Clear(array);
            }
            foreach (var clear in clears)
            {
                clear();
            }
        }
    }
}
