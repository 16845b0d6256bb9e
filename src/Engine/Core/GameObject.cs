/*
 * Holds the components of one scene node and answers searches for them on the node, below it and
 * above it. Both AddComponent forms go through Attach, which links the component and hands it to
 * World to wake if the object is active in its hierarchy. The object's own active flag is kept
 * apart from its state in the hierarchy, and SetActive changes the first and leaves World to
 * refresh the rest. Searches skip destroyed components, which can still be in the list, and by
 * default skip inactive objects when they go through the hierarchy.
 */
namespace IronRails.Engine;

/// <summary>A named node of a scene: a transform, components, a layer and an active flag.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    /// <summary>
    /// The object's own switch. It can be true while activeInHierarchyFlag is false, as it is on a
    /// new template.
    /// </summary>
    internal bool activeSelfFlag = true;
    internal bool activeInHierarchyFlag;
    internal Scene? scene;
    internal bool isTemplate;

    public int layer;
    public string tag = "Untagged";

    /// <summary>A new, active object at the root of the active scene.</summary>
    public GameObject(string name = "GameObject")
        : this(name, World.activeScene, true)
    {
    }

    /// <summary>
    /// A null scene makes a template: it joins no root list and its hierarchy flag stays false
    /// whatever active says, which is what keeps Attach from waking its components.
    /// </summary>
    internal GameObject(string name, Scene? scene, bool active)
    {
        this.name = name;
        transform = new Transform { gameObjectRef = this };
        // Added directly and not through Attach, so the transform is first in the list and is not
        // woken here.
        components.Add(transform);
        activeSelfFlag = active;
        if (scene is null)
        {
            isTemplate = true;
        }
        else
        {
            this.scene = scene;
            scene.roots.Add(this);
            activeInHierarchyFlag = active;
        }
    }

    /// <summary>
    /// An inactive object outside any scene, to be copied with Instantiate. Templates survive
    /// scene loads and their components never wake; their copies do.
    /// </summary>
    public static GameObject CreateTemplate(string name) => new(name, null, true);

    public Transform transform { get; }

    public GameObject gameObject => this;

    public bool activeSelf => activeSelfFlag;

    /// <summary>
    /// A destroyed object reads as inactive even if its flag is still set, so Attach wakes nothing
    /// on it and the default searches pass it by.
    /// </summary>
    public bool activeInHierarchy => activeInHierarchyFlag && !isDestroyed;

    public Scene? sceneOf => scene;

    public bool CompareTag(string value) => tag == value;

    public void SetActive(bool value)
    {
        // A repeated value returns early, so World refreshes activation only on a real change.
        if (activeSelfFlag == value || isDestroyed)
        {
            return;
        }
        activeSelfFlag = value;
        World.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>
    /// The type must derive from Component and have a public parameterless constructor; otherwise
    /// this throws before anything is attached.
    /// </summary>
    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException($"cannot create {type}"));
        Attach(c);
        return c;
    }

    /// <summary>
    /// The back reference and the list entry come before the wake, so code run by waking can
    /// already use gameObject and find the component by search. On an inactive object the component
    /// is only stored.
    /// </summary>
    internal void Attach(Component c)
    {
        c.gameObjectRef = this;
        components.Add(c);
        if (activeInHierarchy)
        {
            World.WakeComponent(c);
        }
    }

    /// <summary>
    /// Returns the first live match in list order. T may be an interface, since the test is on the
    /// runtime type.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.isDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.isDestroyed)
            {
                return c;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Clears the caller's list first, so results do not add up over calls; reusing one list avoids
    /// a new array each time.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
        {
            if (c is T t && !c.isDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        FindInChildren<T>(transform, includeInactive);

    /// <summary>
    /// Depth first, the object itself before its children. An inactive object ends the search of
    /// its whole branch unless includeInactive is set.
    /// </summary>
    private static T? FindInChildren<T>(Transform t, bool includeInactive) where T : class
    {
        var go = t.gameObject;
        if (!includeInactive && !go.activeInHierarchy)
        {
            return null;
        }
        var own = go.GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in t.children)
        {
            var found = FindInChildren<T>(child, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        // Gathered in a list kept for the purpose: the array is the one thing made.
        var list = ChildScratch<T>.list ??= new List<T>();
        // A list with entries is still in use by an unfinished call, or was left so by one that
        // threw, so this call takes a temporary list instead.
        if (list.Count > 0)
        {
            list = new List<T>();
        }
        GetComponentsInChildren(includeInactive, list);
        var found = list.ToArray();
        // Emptied so the kept list does not hold on to the components found, and so the next call
        // can use it again.
        list.Clear();
        return found;
    }

    /// <summary>
    /// Being generic and thread static, this gives each T its own list on each thread, so calls on
    /// different threads share nothing and need no lock.
    /// </summary>
    private static class ChildScratch<T>
    {
        [ThreadStatic]
        public static List<T>? list;
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(transform, includeInactive, results);
    }

    /// <summary>
    /// Appends without clearing, because the recursion shares one list; the public method clears it
    /// once. Results come parent first, then each child's branch in order.
    /// </summary>
    private static void CollectInChildren<T>(Transform t, bool includeInactive, List<T> results) where T : class
    {
        var go = t.gameObject;
        if (!includeInactive && !go.activeInHierarchy)
        {
            return;
        }
        foreach (var c in go.components)
        {
            if (c is T typed && !c.isDestroyed)
            {
                results.Add(typed);
            }
        }
        foreach (var child in t.children)
        {
            CollectInChildren(child, includeInactive, results);
        }
    }

    /// <summary>
    /// Starts at this object, then climbs to the root.
    /// </summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy)
            {
                // Skips only this object and goes on climbing, unlike the search downwards: with
                // an inactive child under an active parent, a call on the child can still find the
                // parent's component.
                continue;
            }
            var c = t.gameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>The first live, active object of that name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => World.FindGameObject(name);
}
