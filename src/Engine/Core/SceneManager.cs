namespace IronRails.Engine;

/// <summary>Scenes are registered by name with a builder that creates their objects.</summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Action[]> preparations = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Task> prepared = new(StringComparer.Ordinal);
    private static string? pendingLoad;
    private static AsyncOperation? pendingAsync;

    /// <summary>
    /// How far an asynchronous load advances each frame until it holds at 0.9. A scene is built
    /// when it is activated, so nothing is left to wait for before that: the load is ready on its
    /// first frame (a test may slow it down to watch the steps).
    /// </summary>
    public static float asyncProgressPerFrame { get; set; } = ReadyAtOnce;

    private const float ReadyAtOnce = 0.9f;

    /// <summary>Fired after a scene has been built and woken.</summary>
    public static readonly GameEvent<Scene> OnSceneLoaded = new();

    public static Scene activeScene => World.activeScene;

    public static Scene GetActiveScene() => World.activeScene;

    public static IEnumerable<string> RegisteredScenes => builders.Keys;

    /// <summary>Registers the scene's builder; a preparation registered before belongs to the old builder and goes.</summary>
    public static void Register(string name, Action builder)
    {
        builders[name] = builder;
        preparations.Remove(name);
    }

    /// <summary>
    /// Work a scene's build would otherwise do itself that can be done ahead on a worker thread:
    /// caches of plain data only (pictures painted in code, tables read from files), never a live
    /// object, and nothing the frames running meanwhile use. Parts run side by side, so they must
    /// share no cache.
    /// </summary>
    public static void RegisterPreparation(string name, params Action[] parts) => preparations[name] = parts;

    /// <summary>
    /// Starts the scene's preparation on a worker thread, once per process, so that it runs while
    /// the current scene waits; the scene's build waits for it to finish. Frames go on as before,
    /// so nothing but the wall clock can tell whether it ran ahead.
    /// </summary>
    public static void Prepare(string name)
    {
        if (!preparations.TryGetValue(name, out var parts))
        {
            return;
        }
        lock (prepared)
        {
            if (prepared.ContainsKey(name))
            {
                return;
            }
            // A thread of its own for each part: started at once, and never run inline by the build's wait.
            prepared[name] = isPreparedAhead
                ? Task.WhenAll(parts.Select(static p => Task.Factory.StartNew(p, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)))
                : Task.CompletedTask;
        }
        if (!isPreparedAhead)
        {
            foreach (var part in parts)
            {
                Run(name, part);
            }
        }
    }

    /// <summary>
    /// Whether preparations run on a worker thread. Headless runs (the tests, the bot, replays)
    /// do them in place: they have no frame rate to keep, and a worker would race their next
    /// check of a cache.
    /// </summary>
    public static bool isPreparedAhead { get; set; }

    private static void Run(string name, Action prepare)
    {
        try
        {
            prepare();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The build makes whatever the preparation did not.
            Log.Error($"Preparing scene '{name}' failed: {e.Message}");
        }
    }

    private static void AwaitPreparation(string name)
    {
        Task? task;
        lock (prepared)
        {
            prepared.TryGetValue(name, out task);
        }
        if (task is null)
        {
            return;
        }
        try
        {
            task.Wait();
        }
        catch (AggregateException e)
        {
            // The build makes whatever the preparation did not.
            Log.Error($"Preparing scene '{name}' failed: {e.InnerException?.Message}");
        }
        lock (prepared)
        {
            // Reported once: the next load of the scene does not wait or log again.
            prepared[name] = Task.CompletedTask;
        }
    }

    public static bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>
    /// Replaces the current scene. Inside a frame the switch happens at the end of that
    /// frame, so no update pass sees half a scene; outside a frame it happens at once.
    /// </summary>
    public static void LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered");
            return;
        }
        if (EngineLoop.isInFrame)
        {
            pendingLoad = name;
        }
        else
        {
            LoadNow(name);
        }
    }

    /// <summary>Starts a load whose progress runs to 0.9 and holds there until activation is allowed.</summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation(name);
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered");
            op.Finish();
            return op;
        }
        pendingAsync = op;
        Prepare(name);
        return op;
    }

    internal static void AdvanceFrame()
    {
        var op = pendingAsync;
        if (op is null)
        {
            return;
        }
        if (op.progress < 0.9f)
        {
            op.progress = Math.Min(0.9f, op.progress + asyncProgressPerFrame);
        }
        else if (op.allowSceneActivation)
        {
            pendingAsync = null;
            pendingLoad = op.sceneName;
            pendingAsyncFinished = op;
        }
    }

    internal static void EndOfFrame()
    {
        if (pendingLoad is null)
        {
            return;
        }
        var name = pendingLoad;
        pendingLoad = null;
        LoadNow(name);
    }

    private static void LoadNow(string name)
    {
        var activating = pendingAsyncFinished;
        LoadClock.BeginLoad(name);
        AwaitPreparation(name);
        World.UnloadActiveScene();
        var scene = new Scene(name);
        World.activeScene = scene;
        builders[name]();
        scene.isLoaded = true;
        Log.Info($"Scene loaded: {name}");
        OnSceneLoaded.Invoke(scene);
        activating?.Finish();
        pendingAsyncFinished = null;
    }

    private static AsyncOperation? pendingAsyncFinished;

    public static void ResetStatics()
    {
        // A preparation still running would fill caches the next run has just emptied.
        Task[] running;
        lock (prepared)
        {
            running = [.. prepared.Values];
            prepared.Clear();
        }
        try
        {
            Task.WaitAll(running, TimeSpan.FromSeconds(10));
        }
        catch (AggregateException)
        {
            // Logged by the load that waited for it, if any; nothing is left running.
        }
        isPreparedAhead = false;
        pendingLoad = null;
        pendingAsync = null;
        pendingAsyncFinished = null;
        asyncProgressPerFrame = ReadyAtOnce;
        OnSceneLoaded.RemoveAllListeners();
    }
}

/// <summary>An asynchronous scene load.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(string sceneName)
    {
        this.sceneName = sceneName;
    }

    public string sceneName { get; }

    public float progress { get; internal set; }

    public bool isDone { get; private set; }

    public bool allowSceneActivation { get; set; }

    public readonly GameEvent completed = new();

    internal void Finish()
    {
        progress = 1f;
        isDone = true;
        completed.Invoke();
    }
}
