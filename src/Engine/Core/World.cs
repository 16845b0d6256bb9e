/*
 * Drives components through Awake, OnEnable, Start, the update phases, OnDisable and OnDestroy.
 * Activation changes arrive through RefreshActivation, RefreshEnabled or WakeComponent; a first
 * enable queues the component for Start, and RunPendingStarts then enters it in the lists that
 * RunUpdate, RunFixedUpdate and RunLateUpdate walk. Disabling leaves the list entry in place to be
 * skipped, and EndOfFrame removes it later, after destroying what is due. The state is static and
 * unlocked, so calls belong on one thread, and callbacks may re-enter these methods, which is why
 * flags are set before a callback runs.
 */
namespace IronRails.Engine;

/// <summary>
/// The live objects and their lifecycle bookkeeping. Structural changes made during a
/// phase (components enabled, objects destroyed) take effect at phase boundaries: update
/// lists are walked up to the count they had when the phase began and compacted at the
/// end of the frame.
/// </summary>
internal static class World
{
    /// <summary>
    /// Separate bits, so one int can hold a set of lists, both in callbackMask and in a component's
    /// listMembership: a type overriding Update and LateUpdate gets 1 | 4 = 5.
    /// </summary>
    private const int InUpdate = 1;
    private const int InFixedUpdate = 2;
    private const int InLateUpdate = 4;

    private static readonly Dictionary<Type, int> callbackMask = new();
    private static readonly List<Component> updates = new();
    private static readonly List<Component> fixedUpdates = new();
    private static readonly List<Component> lateUpdates = new();
    private static readonly List<Component> pendingStart = new();
    /// <summary>
    /// RunPendingStarts moves the queue here first, so a Start that enables other components
    /// appends to pendingStart and not to the list being enumerated, which would throw.
    /// </summary>
    private static readonly List<Component> startBatch = new();
    /// <summary>
    /// The time is the scaled game time from which the object is due, not the delay that was asked
    /// for.
    /// </summary>
    private static readonly List<(EngineObject obj, float time)> destroyQueue = new();
    /// <summary>
    /// Roots that belong to no scene (their scene is null), so UnloadActiveScene does not reach
    /// them.
    /// </summary>
    private static readonly List<GameObject> persistentRoots = new();

    /// <summary>Set when a component leaves the running set; until then the lists need no compaction.</summary>
    private static bool isCompactNeeded;

    public static Scene activeScene { get; set; } = new Scene("Untitled") { isLoaded = true };

    public static IReadOnlyList<GameObject> PersistentRoots => persistentRoots;

    /// <summary>
    /// Walks the live root lists lazily, so a caller whose loop body may add or remove roots must
    /// copy the result first, as Broadcast does.
    /// </summary>
    public static IEnumerable<GameObject> AllRoots()
    {
        foreach (var r in activeScene.roots)
        {
            yield return r;
        }
        foreach (var r in persistentRoots)
        {
            yield return r;
        }
    }

    /// <summary>
    /// Reflection runs once per type; the answer cannot change, so Reset keeps the cache. A type
    /// that overrides none of the three gets 0 and joins no list.
    /// </summary>
    private static int MaskOf(Type t)
    {
        if (callbackMask.TryGetValue(t, out var mask))
        {
            return mask;
        }
        mask = 0;
        if (Overrides(t, nameof(Component.Update)))
        {
            mask |= InUpdate;
        }
        if (Overrides(t, nameof(Component.FixedUpdate)))
        {
            mask |= InFixedUpdate;
        }
        if (Overrides(t, nameof(Component.LateUpdate)))
        {
            mask |= InLateUpdate;
        }
        callbackMask[t] = mask;
        return mask;
    }

    private static bool Overrides(Type t, string method)
    {
        // The lookup returns the most derived version, so an override inherited from an
        // intermediate class counts too: if A overrides Update and B derives from A, the method
        // found for B is declared by A, not by Component.
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, null, Type.EmptyTypes, null);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    /// <summary>Called when a component joins an object that is active in the hierarchy.</summary>
    public static void WakeComponent(Component c)
    {
        if (!c.isAwake)
        {
            // Set before the call, so an activation change made inside Awake cannot run Awake a
            // second time.
            c.isAwake = true;
            Invoke(c, static x => x.Awake(), "Awake");
        }
        // Tested after Awake, which may have disabled the component or already had it enabled
        // through a nested refresh.
        if (c.isActiveAndEnabled && !c.isEnableCalled)
        {
            Enable(c);
        }
    }

    private static void Enable(Component c)
    {
        c.isEnableCalled = true;
        Invoke(c, static x => x.OnEnable(), "OnEnable");
        // The lists are joined only after Start, so no update callback comes before it. The queued
        // flag keeps a component switched off and on again before its Start from being queued
        // twice.
        if (!c.isStarted)
        {
            if (!c.isQueuedForStart)
            {
                c.isQueuedForStart = true;
                pendingStart.Add(c);
            }
        }
        else
        {
            AddToLists(c);
        }
    }

    private static void Disable(Component c)
    {
        c.isEnableCalled = false;
        // The entry is not removed here because a phase may be walking the list by index; RunList
        // skips it until EndOfFrame compacts.
        isCompactNeeded = true;
        RoutineScheduler.StopAll(c);
        Invoke(c, static x => x.OnDisable(), "OnDisable");
    }

    private static void AddToLists(Component c)
    {
        // A component disabled and enabled again before compaction still has its old entry. Its
        // membership bit prevents a second one, which would run the callback twice per phase.
        var mask = MaskOf(c.GetType());
        if ((mask & InUpdate) != 0 && (c.listMembership & InUpdate) == 0)
        {
            c.listMembership |= InUpdate;
            updates.Add(c);
        }
        if ((mask & InFixedUpdate) != 0 && (c.listMembership & InFixedUpdate) == 0)
        {
            c.listMembership |= InFixedUpdate;
            fixedUpdates.Add(c);
        }
        if ((mask & InLateUpdate) != 0 && (c.listMembership & InLateUpdate) == 0)
        {
            c.listMembership |= InLateUpdate;
            lateUpdates.Add(c);
        }
    }

    public static void RefreshEnabled(Component c)
    {
        // Before Awake there is nothing to switch: WakeComponent enables the component when its
        // object first becomes active.
        if (c.gameObjectRef is null || !c.isAwake || c.isDestroyed)
        {
            return;
        }
        if (c.isActiveAndEnabled && !c.isEnableCalled)
        {
            Enable(c);
        }
        else if (!c.isActiveAndEnabled && c.isEnableCalled)
        {
            Disable(c);
        }
    }

    /// <summary>Recomputes active-in-hierarchy below an object and runs Awake/OnEnable/OnDisable for what changed.</summary>
    public static void RefreshActivation(GameObject go)
    {
        // An object without a parent counts as having an active one unless it is a template. With
        // a parent, the parent's stored flag is used, so that flag must already be up to date.
        var parentActive = go.transform.parent is null
            ? !go.isTemplate
            : go.transform.parent.gameObject.activeInHierarchyFlag;
        Propagate(go, parentActive);
    }

    private static void Propagate(GameObject go, bool parentActive)
    {
        if (go.isDestroyed)
        {
            return;
        }
        var now = parentActive && go.activeSelfFlag && !go.isTemplate;
        if (now != go.activeInHierarchyFlag)
        {
            go.activeInHierarchyFlag = now;
            var comps = go.components;
            // Walked by index with the count read anew, since a callback may add components during
            // the loop.
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.isDestroyed)
                {
                    continue;
                }
                if (now)
                {
                    // An Awake or OnEnable earlier in this loop may have deactivated the object.
                    // The nested call has then disabled what was enabled, and the remaining
                    // components must not wake.
                    if (!go.activeInHierarchyFlag)
                    {
                        break;
                    }
                    WakeComponent(c);
                }
                else if (c.isEnableCalled)
                {
                    Disable(c);
                }
            }
        }
        var children = go.transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            // Passes the stored flag and not the local value, which callbacks above may have made
            // stale. Children are visited even when this object did not change, and those with
            // nothing to change run no callbacks.
            Propagate(children[i].gameObject, go.activeInHierarchyFlag);
        }
    }

    /// <summary>Starts what was enabled before this point; what those Starts enable waits for the next frame.</summary>
    public static void RunPendingStarts()
    {
        if (pendingStart.Count > 0)
        {
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var c in startBatch)
            {
                // Cleared even when the component is skipped below, so that its next enable can
                // queue it again.
                c.isQueuedForStart = false;
                if (c.isStarted || c.isDestroyed)
                {
                    continue;
                }
                if (!c.isActiveAndEnabled)
                {
                    // Started the next time it is enabled.
                    continue;
                }
                // Set before Start runs: a component that disables and enables itself there then
                // goes straight to the lists and is not queued for another Start.
                c.isStarted = true;
                Invoke(c, static x => x.Start(), "Start");
                if (c.isActiveAndEnabled && !c.isDestroyed)
                {
                    AddToLists(c);
                }
            }
            startBatch.Clear();
        }
    }

    public static void RunUpdate() => RunList(updates, InUpdate);

    public static void RunFixedUpdate() => RunList(fixedUpdates, InFixedUpdate);

    public static void RunLateUpdate() => RunList(lateUpdates, InLateUpdate);

    private static void RunList(List<Component> list, int kind)
    {
        // Components added during the phase land past this count and first run in the next one.
        // Nothing may shrink the list during the walk.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.isActiveAndEnabled)
            {
                continue;
            }
            // The guard is inside the loop, so a component that throws is logged and the ones
            // after it still run.
            try
            {
                switch (kind)
                {
                    case InUpdate: c.Update(); break;
                    case InFixedUpdate: c.FixedUpdate(); break;
                    default: c.LateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name} on {SafeName(c)} failed: {e}");
            }
        }
    }

    private static string SafeName(Component c) => c.gameObjectRef?.name ?? "?";

    private static void Compact(List<Component> list, int kind)
    {
        // Keeps the order while closing gaps in place: from A, B (disabled), C, A stays at 0, C
        // moves to 1 and one entry is cut from the end. B loses its bit, so a later enable can add
        // it again.
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            var c = list[read];
            if (c.isActiveAndEnabled && c.isEnableCalled)
            {
                list[write++] = c;
            }
            else
            {
                c.listMembership &= ~kind;
            }
        }
        list.RemoveRange(write, list.Count - write);
    }

    /// <summary>
    /// Even a delay of 0 waits for EndOfFrame, and a negative one counts as 0. The delay runs on
    /// scaled time: 0.5 asked at time 10 is due at the first EndOfFrame at 10.5 or later, and
    /// stands still while the time scale is 0.
    /// </summary>
    public static void ScheduleDestroy(EngineObject obj, float delay) =>
        destroyQueue.Add((obj, Time.time + Math.Max(0f, delay)));

    /// <summary>End of frame: destroys what is due, then drops disabled entries from the update lists.</summary>
    public static void EndOfFrame()
    {
        if (destroyQueue.Count > 0)
        {
            var now = Time.time;
            // The count is read on each pass, so an object that an OnDestroy schedules without
            // delay is destroyed in this same call.
            for (var i = 0; i < destroyQueue.Count; i++)
            {
                var (obj, at) = destroyQueue[i];
                if (at <= now)
                {
                    // Taken out before destroying, because the callbacks may add to the queue;
                    // stepping back makes the next pass read the entry that slid into this place.
                    destroyQueue.RemoveAt(i--);
                    DestroyNow(obj);
                }
            }
        }
        if (isCompactNeeded)
        {
            isCompactNeeded = false;
            Compact(updates, InUpdate);
            Compact(fixedUpdates, InFixedUpdate);
            Compact(lateUpdates, InLateUpdate);
        }
    }

    public static void DestroyNow(EngineObject obj)
    {
        if (obj.isDestroyed)
        {
            return;
        }
        switch (obj)
        {
            // Must come before the Component case, since a Transform is a Component too;
            // destroying one destroys its whole object.
            case Transform t:
                DestroyNow(t.gameObject);
                break;
            case GameObject go:
                DestroyGameObject(go, true);
                break;
            case Component c:
                DestroyComponent(c);
                // The object lives on, so its list must let go of the component. DestroyGameObject
                // skips this, as the whole object goes.
                c.gameObjectRef?.components.Remove(c);
                break;
        }
    }

    /// <summary>
    /// Children are destroyed before the object's own components, so OnDestroy runs from the bottom
    /// up. Only the top object is unlinked from its parent or root list; links inside the destroyed
    /// tree stay as they were.
    /// </summary>
    private static void DestroyGameObject(GameObject go, bool isTop)
    {
        if (go.isDestroyed)
        {
            return;
        }
        // Disable first, top-down, then destroy, so OnDestroy sees a settled hierarchy.
        if (go.activeInHierarchyFlag)
        {
            go.activeSelfFlag = false;
            Propagate(go, false);
        }
        var children = go.transform.children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            DestroyGameObject(children[i].gameObject, false);
        }
        foreach (var c in go.components)
        {
            DestroyComponent(c);
        }
        go.isDestroyed = true;
        if (isTop)
        {
            var parent = go.transform.parent;
            if (parent is not null)
            {
                parent.children.Remove(go.transform);
            }
            else
            {
                go.scene?.roots.Remove(go);
                persistentRoots.Remove(go);
            }
        }
    }

    private static void DestroyComponent(Component c)
    {
        if (c.isDestroyed)
        {
            return;
        }
        if (c.isEnableCalled)
        {
            Disable(c);
        }
        // Needed besides the stop in Disable, which is skipped for a component that was not
        // enabled.
        RoutineScheduler.StopAll(c);
        var wasAwake = c.isAwake;
        // Set before OnDestroy, so destroying the component again from inside it returns at once.
        // A component that never woke gets no OnDestroy.
        c.isDestroyed = true;
        if (wasAwake)
        {
            Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        }
    }

    /// <summary>
    /// Contains what a callback throws, so the bookkeeping of the caller runs to its end and other
    /// components still get their calls.
    /// </summary>
    private static void Invoke(Component c, Action<Component> call, string what)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name}.{what} on {SafeName(c)} failed: {e}");
        }
    }

    /// <summary>
    /// Expects an object without a parent, since it does not detach one.
    /// </summary>
    public static void MakePersistent(GameObject root)
    {
        if (root.scene is not null)
        {
            root.scene.roots.Remove(root);
        }
        root.scene = null;
        if (!persistentRoots.Contains(root))
        {
            persistentRoots.Add(root);
        }
        SetSceneRecursive(root, null);
    }

    /// <summary>
    /// Sets only the fields, for the whole subtree. Root lists and activation are left to the
    /// caller: SetParent updates the lists itself and calls RefreshActivation afterwards.
    /// </summary>
    public static void MoveToScene(GameObject go, Scene? scene, bool isTemplate)
    {
        go.isTemplate = isTemplate;
        go.scene = scene;
        foreach (var child in go.transform.children)
        {
            MoveToScene(child.gameObject, scene, isTemplate);
        }
    }

    private static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go.scene = scene;
        foreach (var child in go.transform.children)
        {
            SetSceneRecursive(child.gameObject, scene);
        }
    }

    /// <summary>Destroys every object of the active scene (persistent ones stay).</summary>
    public static void UnloadActiveScene()
    {
        // Copied because destroying a root removes it from the list.
        var roots = activeScene.roots.ToArray();
        foreach (var root in roots)
        {
            DestroyGameObject(root, true);
        }
        activeScene.roots.Clear();
        activeScene.isLoaded = false;
        // Drops requests for objects just destroyed; delayed ones for persistent objects stay
        // queued.
        destroyQueue.RemoveAll(static d => d.obj.isDestroyed);
        // Comes last, so references that OnDisable or OnDestroy left in the buffers are dropped as
        // well.
        SceneScratch.Clear();
    }

    public static T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var root in AllRoots())
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var result = new List<T>();
        var buffer = new List<T>();
        // The buffer is reused for each root, so GetComponentsInChildren has to empty it first, or
        // earlier results would be added again.
        foreach (var root in AllRoots())
        {
            root.GetComponentsInChildren(includeInactive, buffer);
            result.AddRange(buffer);
        }
        return result;
    }

    public static GameObject? FindGameObject(string name)
    {
        foreach (var root in AllRoots())
        {
            var found = FindByName(root, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static GameObject? FindByName(GameObject go, string name)
    {
        // An inactive object hides its whole subtree from the search.
        if (!go.activeInHierarchy)
        {
            return null;
        }
        if (go.name == name)
        {
            return go;
        }
        foreach (var child in go.transform.children)
        {
            var found = FindByName(child.gameObject, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Sends a host notification to every live, active component.</summary>
    public static void Broadcast(Action<Component> call)
    {
        var buffer = new List<Component>();
        foreach (var root in AllRoots().ToArray())
        {
            root.GetComponentsInChildren(false, buffer);
            foreach (var c in buffer.ToArray())
            {
                // Checked again because an earlier call in this broadcast may have disabled the
                // component.
                if (c.isActiveAndEnabled)
                {
                    Invoke(c, call, "notification");
                }
            }
        }
    }

    /// <summary>Forgets everything: for tests, between runs.</summary>
    public static void Reset()
    {
        // Objects are destroyed before the lists and queues are cleared, because their callbacks
        // may still add entries.
        foreach (var root in persistentRoots.ToArray())
        {
            DestroyGameObject(root, true);
        }
        persistentRoots.Clear();
        UnloadActiveScene();
        updates.Clear();
        fixedUpdates.Clear();
        lateUpdates.Clear();
        isCompactNeeded = false;
        pendingStart.Clear();
        destroyQueue.Clear();
        RoutineScheduler.Clear();
        activeScene = new Scene("Untitled") { isLoaded = true };
    }
}
