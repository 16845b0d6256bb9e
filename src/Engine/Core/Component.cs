using System.Collections;

namespace IronRails.Engine;

/// <summary>
/// A behaviour attached to a game object. The engine calls, in this order:
///   Awake       once, when the object is first active in the hierarchy (at AddComponent if it already is);
///   OnEnable    after Awake and on every later enable or activation;
///   Start       once, at the beginning of the first frame after the component was enabled;
///   FixedUpdate each fixed step (0.02 s of scaled time by default), before the frame's Update;
///   Update      each frame; then the timed routines; then
///   LateUpdate  each frame, after every Update;
///   OnDisable   on disable, deactivation and before destruction;
///   OnDestroy   when destroyed (at the end of the frame for Destroy).
/// Trigger callbacks arrive at the fixed step; OnApplicationFocus and OnApplicationQuit come from the host.
/// </summary>
public abstract class Component : EngineObject
{
    internal GameObject? gameObjectRef;
    internal bool isAwake;
    internal bool isStarted;
    internal bool isEnableCalled;
    internal bool isQueuedForStart;
    internal int listMembership;
    private bool enabledFlag = true;

    public GameObject gameObject => gameObjectRef ?? throw new InvalidOperationException("component not attached");

    public Transform transform => gameObject.transform;

    public override string name
    {
        get => gameObjectRef?.name ?? base.name;
        set
        {
            if (gameObjectRef is not null)
            {
                gameObjectRef.name = value;
            }
        }
    }

    public string tag => gameObject.tag;

    /// <summary>Enabled components receive updates while their object is active.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value)
            {
                return;
            }
            enabledFlag = value;
            World.RefreshEnabled(this);
        }
    }

    public bool isActiveAndEnabled => enabledFlag && !isDestroyed && gameObjectRef is not null && gameObjectRef.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>At the fixed step, when this object's collider and a trigger (or this trigger and a collider) start to touch.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>When they stop touching, or one of them is disabled or destroyed.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Starts a timed routine owned by this component; it runs to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => RoutineScheduler.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => RoutineScheduler.StopAll(this);

    /// <summary>Shallow copy used by Instantiate; engine bookkeeping is reset by the caller.</summary>
    internal Component CloneShallow() => (Component)MemberwiseClone();

    /// <summary>Engine components with caches of their own (broadphase entries, playback state) clear them here when copied.</summary>
    internal virtual void ResetAfterClone()
    {
    }

    internal void ResetBookkeeping()
    {
        gameObjectRef = null;
        isAwake = false;
        isStarted = false;
        isEnableCalled = false;
        isQueuedForStart = false;
        listMembership = 0;
        isDestroyed = false;
    }
}
